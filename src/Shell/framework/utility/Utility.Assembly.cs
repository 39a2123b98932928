namespace Tolvane;

public static partial class Utility
{
    /// <summary>The loaded code assemblies and a by-name type cache over them.</summary>
    public static class Assembly
    {
        private static readonly Dictionary<string, Type> s_CachedTypes = new(StringComparer.Ordinal);
        private static System.Reflection.Assembly[] s_Assemblies = Array.Empty<System.Reflection.Assembly>();

        static Assembly()
        {
            RefreshAllAssemblies();
        }

        /// <summary>Re-reads the assemblies loaded in the process, those of every load context included.</summary>
        public static void RefreshAllAssemblies()
        {
            // The process list covers every load context, so code loaded from bytes into its own context is seen.
            s_Assemblies = AppDomain.CurrentDomain.GetAssemblies();
        }

        /// <summary>The assemblies as of the last refresh.</summary>
        public static System.Reflection.Assembly[] GetAssemblies() => s_Assemblies;

        /// <summary>Every type of every cached assembly.</summary>
        public static Type[] GetTypes()
        {
            var results = new List<Type>();
            GetTypes(results);
            return results.ToArray();
        }

        /// <summary>Empties the caller's list and fills it with every type of every cached assembly.</summary>
        public static void GetTypes(List<Type> results)
        {
            if (results == null)
            {
                throw new TolvaneException("Results is invalid.");
            }

            results.Clear();
            foreach (System.Reflection.Assembly assembly in s_Assemblies)
            {
                results.AddRange(TypesOf(assembly));
            }
        }

        /// <summary>
        /// The type of that full name: from the cache, then the platform's lookup by the bare name, then each cached
        /// assembly in order. Null when none has it.
        /// </summary>
        public static Type? GetType(string typeName)
        {
            if (string.IsNullOrEmpty(typeName))
            {
                throw new TolvaneException("Type name is invalid.");
            }

            lock (s_CachedTypes)
            {
                if (s_CachedTypes.TryGetValue(typeName, out Type? type))
                {
                    return type;
                }

                type = Type.GetType(typeName);
                if (type == null)
                {
                    // Asking each assembly itself, not the platform with an assembly-qualified name: that lookup
                    // resolves through the default load context and misses code loaded from bytes elsewhere.
                    foreach (System.Reflection.Assembly assembly in s_Assemblies)
                    {
                        type = assembly.GetType(typeName, false);
                        if (type != null)
                        {
                            break;
                        }
                    }
                }

                if (type != null)
                {
                    s_CachedTypes.Add(typeName, type);
                }

                return type;
            }
        }

        private static Type[] TypesOf(System.Reflection.Assembly assembly)
        {
            try
            {
                return assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException exception)
            {
                // An assembly with a dependency that cannot load still offers the types that did load.
                return exception.Types.Where(t => t != null).ToArray()!;
            }
        }
    }
}
