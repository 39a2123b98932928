using System.Reflection;
using System.Runtime.Loader;

namespace HotUpdate;

/// <summary>
/// A named load context for code modules given as bytes. Every module of one context sees the others (a module that
/// references another finds the one loaded here), and everything else they reference, the app's own code and the
/// framework, resolves to what the app already runs, so types such as the app's dispatchers are shared rather than
/// loaded a second time.
/// </summary>
public sealed class CodeModuleContext
{
    private readonly ModuleLoadContext m_Context;
    private readonly List<Assembly> m_Modules = new();

    // The binder compares simple names without regard to case; so does this lookup.
    private readonly Dictionary<string, Assembly> m_ByName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Makes an empty context; a collectible one can be unloaded again (tools and measurements that load the same modules often).</summary>
    public CodeModuleContext(string name, bool collectible = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_Context = new ModuleLoadContext(this, name, collectible);
    }

    /// <summary>The context's name.</summary>
    public string Name => m_Context.Name!;

    /// <summary>Whether <see cref="Unload"/> may be called.</summary>
    public bool IsCollectible => m_Context.IsCollectible;

    /// <summary>The modules loaded so far, in load order (a copy).</summary>
    public IReadOnlyList<Assembly> Modules
    {
        get
        {
            lock (m_Modules)
            {
                return m_Modules.ToArray();
            }
        }
    }

    /// <summary>The module of that simple name loaded in this context; null when there is none.</summary>
    public Assembly? Find(string moduleName)
    {
        ArgumentNullException.ThrowIfNull(moduleName);
        lock (m_Modules)
        {
            return m_ByName.GetValueOrDefault(moduleName);
        }
    }

    /// <summary>
    /// Loads a code module from its image. Zero bytes after the image (the padding a block cipher leaves) are
    /// allowed. The image is checked first, so a bad one fails with a message that says what is wrong with it.
    /// </summary>
    /// <exception cref="BadImageFormatException">The bytes are no loadable assembly image.</exception>
    /// <exception cref="InvalidOperationException">A module of that name is already loaded here, or the app already runs code of that name.</exception>
    public Assembly Load(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        MetadataResult check = AssemblyImage.Inspect(image, out AssemblyName? name);
        if (check != MetadataResult.Accepted)
        {
            throw new BadImageFormatException($"Cannot load a code module into \"{Name}\": {AssemblyImage.Describe(check)} ({check}).");
        }

        string moduleName = name!.Name!;
        lock (m_Modules)
        {
            if (m_ByName.ContainsKey(moduleName))
            {
                throw new InvalidOperationException($"A code module named \"{moduleName}\" is already loaded in \"{Name}\".");
            }

            // A module under the name of code the app already runs would be what the other modules bind to, and they
            // would then see types of their own instead of the app's.
            if (IsLoadedByApp(moduleName))
            {
                throw new InvalidOperationException(
                    $"Cannot load the code module \"{moduleName}\": the app already runs code of that name.");
            }

            Assembly module;
            using (var stream = new MemoryStream(image, writable: false))
            {
                module = m_Context.LoadFromStream(stream);
            }

            m_Modules.Add(module);
            m_ByName.Add(moduleName, module);
            return module;
        }
    }

    /// <summary>Starts unloading a collectible context; its modules go once nothing refers to them.</summary>
    /// <exception cref="InvalidOperationException">The context is not collectible.</exception>
    public void Unload()
    {
        if (!IsCollectible)
        {
            throw new InvalidOperationException($"The code module context \"{Name}\" is not collectible and stays loaded.");
        }

        lock (m_Modules)
        {
            m_Modules.Clear();
            m_ByName.Clear();
        }

        m_Context.Unload();
    }

    /// <inheritdoc />
    public override string ToString() => $"CodeModuleContext \"{Name}\"";

    private static bool IsLoadedByApp(string moduleName) => AppCodeNames.Contains(moduleName);

    /// <summary>
    /// The simple names of the code the app runs (the default context), kept current as assemblies load, so that a
    /// module load asks one set instead of reading the name of every assembly the app has loaded.
    /// </summary>
    private static class AppCodeNames
    {
        private static readonly HashSet<string> s_Names = new(StringComparer.OrdinalIgnoreCase);

        static AppCodeNames()
        {
            // Subscribed before the first reading, so an assembly loading in between is counted by one or the other.
            AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Add(e.LoadedAssembly);
            foreach (Assembly assembly in AssemblyLoadContext.Default.Assemblies)
            {
                Add(assembly);
            }
        }

        public static bool Contains(string name)
        {
            lock (s_Names)
            {
                return s_Names.Contains(name);
            }
        }

        private static void Add(Assembly assembly)
        {
            if (AssemblyLoadContext.GetLoadContext(assembly) != AssemblyLoadContext.Default || assembly.GetName().Name is not { } name)
            {
                return;
            }

            lock (s_Names)
            {
                s_Names.Add(name);
            }
        }
    }

    private sealed class ModuleLoadContext : AssemblyLoadContext
    {
        private readonly CodeModuleContext m_Owner;

        public ModuleLoadContext(CodeModuleContext owner, string name, bool collectible)
            : base(name, collectible)
        {
            m_Owner = owner;
        }

        // Asked first for every reference of a module of this context: the context's own modules answer; for all
        // else null sends the binder to the default context, where the app's code is.
        protected override Assembly? Load(AssemblyName assemblyName) =>
            assemblyName.Name is { } simpleName ? m_Owner.Find(simpleName) : null;
    }
}
