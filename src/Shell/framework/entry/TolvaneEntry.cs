using Engine;

namespace Tolvane;

/// <summary>The registry of framework modules, updated once per frame in registration order (no priorities).</summary>
public static class TolvaneEntry
{
    private static readonly List<TolvaneModule> s_TolvaneModules = new();

    /// <summary>Appends a module; a second module of exactly the same type is refused with an engine error line.</summary>
    public static void RegisterModule(TolvaneModule module)
    {
        Type moduleType = module.GetType();
        if (GetModule(moduleType) != null)
        {
            // Straight to the engine: the log threshold must not hide a refused module.
            EngineLog.Error("注册的模块已存在:" + moduleType.FullName);
            return;
        }

        s_TolvaneModules.Add(module);
    }

    /// <summary>Updates every module in registration order; an exception ends the pass and reaches the caller.</summary>
    public static void Update(float elapseSeconds, float realElapseSeconds)
    {
        List<TolvaneModule> modules = s_TolvaneModules;
        for (int i = 0; i < modules.Count; i++)
        {
            modules[i].Update(elapseSeconds, realElapseSeconds);
        }
    }

    /// <summary>Shuts every module down, first registered first, then empties the registry and the reference pool.</summary>
    public static void Shutdown()
    {
        List<TolvaneModule> modules = s_TolvaneModules;
        for (int i = 0; i < modules.Count; i++)
        {
            modules[i].Shutdown();
        }

        modules.Clear();
        ReferencePool.ClearAll();
    }

    /// <summary>The registered module whose run-time type is exactly <paramref name="moduleType"/>, or null.</summary>
    public static TolvaneModule? GetModule(Type moduleType)
    {
        List<TolvaneModule> modules = s_TolvaneModules;
        for (int i = 0; i < modules.Count; i++)
        {
            if (modules[i].GetType() == moduleType)
            {
                return modules[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The registered module named after the module interface T (<c>Tolvane.X.IFoo</c> gives <c>Tolvane.X.Foo</c>),
    /// or null when it is not registered. Never creates a module.
    /// </summary>
    public static T? GetModule<T>()
        where T : class
    {
        Type interfaceType = typeof(T);
        if (!interfaceType.IsInterface)
        {
            throw new TolvaneException(Utility.Text.Format("You must get module by interface, but '{0}' is not.", interfaceType.FullName));
        }

        if (interfaceType.FullName == null || !interfaceType.FullName.StartsWith("Tolvane.", StringComparison.Ordinal))
        {
            throw new TolvaneException(Utility.Text.Format("You must get a Tolvane module, but '{0}' is not.", interfaceType.FullName));
        }

        string moduleName = Utility.Text.Format("{0}.{1}", interfaceType.Namespace, interfaceType.Name.Substring(1));
        // The class normally sits beside its interface; the process-wide lookup covers the rest.
        Type? moduleType = interfaceType.Assembly.GetType(moduleName, false) ?? Utility.Assembly.GetType(moduleName);
        if (moduleType == null)
        {
            throw new TolvaneException(Utility.Text.Format("Can not find Tolvane module type '{0}'.", moduleName));
        }

        return GetModule(moduleType) as T;
    }
}
