using System.Globalization;
using Engine;
using JavaSide;

namespace GameBase;

/// <summary>
/// The registry of Java agents: one per Android SDK component, each bound to one Java manager, through which every
/// Java call goes. A failed call is logged at error level and answers false, 0 or no string; it never reaches the
/// component's caller.
/// </summary>
public static class AndroidSDK
{
    /// <summary>The prefix of every Java method name.</summary>
    public const string apiPrefix = "Orvel";

    /// <summary>The agents by agent id; agents are added, never removed.</summary>
    public static readonly Dictionary<int, AndroidAgent> Agents = new();

    /// <summary>Whether the app runs on Android, the only platform whose Java side can be bound.</summary>
    public static bool IsAndroid => App.Platform == PlatformKind.Android;

    /// <summary>Creates and binds the agent of a Java class and registers it under <paramref name="id"/>.</summary>
    public static void Init(int id, string className, string getJavaObjectFun)
    {
        EngineLog.Info("Agent Add:" + id);

        // An agent bound under an engine host that has ended belongs to an app run that is over (a test's): the
        // same component made again in the next host binds afresh. In the app there is one host for the process.
        if (Agents.TryGetValue(id, out AndroidAgent? registered) && registered.IsOfRunningHost)
        {
            EngineLog.Error($"[AndroidSDK]Agent {id} is already registered for {registered.ClassName}; the new one for {className} is refused.");
            return;
        }

        Agents[id] = new AndroidAgent(className, apiPrefix, getJavaObjectFun);
    }

    /// <summary>Calls the Java method of operation <paramref name="apiFunc"/> on the agent's manager; no result.</summary>
    public static void CallVoidApi(int id, string apiFunc, params object?[] args)
    {
        EngineLog.Info("Agent Call:" + id);
        if (!Agents.TryGetValue(id, out AndroidAgent? agent))
        {
            EngineLog.Error("[AndroidSDK]CallVoidApi Exception: no Java agent is registered under id " + id + " (its class was never bound); " + apiFunc + " was not called.");
            return;
        }

        agent.CallVoidApi(apiFunc, args);
    }

    /// <summary>Calls the Java method of operation <paramref name="apiFunc"/> for a boolean, int or String result; false, 0 or null when the call fails.</summary>
    public static T CallReturnApi<T>(int id, string apiFunc, params object?[] args)
    {
        if (!Agents.TryGetValue(id, out AndroidAgent? agent))
        {
            EngineLog.Error("[AndroidSDK]CallReturnApi Exception: no Java agent is registered under id " + id + " (its class was never bound); " + apiFunc + " was not called.");
            return default!;
        }

        return agent.CallReturnApi<T>(apiFunc, args);
    }

    /// <summary>The agent id of an Android component class: fixed for the process and distinct between classes.</summary>
    internal static int AgentIdOf(Type componentType) => componentType.MetadataToken;

    /// <summary>One bound Java manager with its cache of composed method names.</summary>
    public sealed class AndroidAgent
    {
        private readonly string className;
        private readonly string apiPrefix;
        private readonly Dictionary<string, string> funcNameDict;
        private readonly string getJavaObjectFun;
        private readonly EngineHost? boundHost;
        private JavaClass? androidClass;
        private JavaObject? androidObject;

        /// <summary>Stores the names and binds at once (on Android only); a class that cannot be bound throws.</summary>
        public AndroidAgent(string className, string apiPrefix, string getJavaObjectFun)
        {
            funcNameDict = new Dictionary<string, string>();
            this.className = className;
            this.apiPrefix = apiPrefix;
            this.getJavaObjectFun = getJavaObjectFun;
            boundHost = EngineHost.Current;
            Init();
        }

        /// <summary>The fully qualified Java class name.</summary>
        public string ClassName => className;

        /// <summary>True while the manager object is bound.</summary>
        public bool IsBound => androidObject != null;

        /// <summary>The Java method names composed so far, by operation.</summary>
        internal IReadOnlyDictionary<string, string> ComposedNames => funcNameDict;

        internal bool IsOfRunningHost => ReferenceEquals(boundHost, EngineHost.Current);

        /// <summary>Calls a void Java method; a failure is logged at error level.</summary>
        public void CallVoidApi(string apiFunc, params object?[] args)
        {
            try
            {
                Manager().Call(GetCallApiName(apiFunc), args);
            }
            catch (Exception e)
            {
                EngineLog.Error("[AndroidSDK]CallVoidApi Exception: " + e);
            }
        }

        /// <summary>Calls a Java method with a result; a failure is logged at error level and gives false, 0 or null.</summary>
        public T CallReturnApi<T>(string apiFunc, params object?[] args)
        {
            try
            {
                return Manager().Call<T>(GetCallApiName(apiFunc), args);
            }
            catch (Exception e)
            {
                EngineLog.Error("[AndroidSDK]CallReturnApi Exception: " + e);
                return default!;
            }
        }

        private void Init()
        {
            if (!IsAndroid)
            {
                return;
            }

            androidClass = JavaClasses.Bind(className);
            string instanceName = GetCallApiName(getJavaObjectFun);
            androidObject = androidClass.CallStaticObject(instanceName);
            if (androidObject == null)
            {
                EngineLog.Error("未获取到安卓对象!" + instanceName);
            }
        }

        private JavaObject Manager() =>
            androidObject ?? throw new JavaException($"no Java object is bound for {className} (not bound on this platform, or its singleton returned none)");

        private string GetCallApiName(string apiFunc)
        {
            if (!funcNameDict.TryGetValue(apiFunc, out string? name))
            {
                name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", apiPrefix, apiFunc);
                funcNameDict[apiFunc] = name;
            }

            return name;
        }
    }
}
