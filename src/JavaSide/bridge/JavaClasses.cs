using JavaSide.AliPay;
using JavaSide.Core;
using JavaSide.HuaWei;
using JavaSide.JPush;
using JavaSide.Location;
using JavaSide.Permission;
using JavaSide.Share;
using JavaSide.UMeng;
using JavaSide.UnionPay;
using JavaSide.WeChat;

namespace JavaSide;

/// <summary>
/// The Java classes the app can bind, by fully qualified name. The desktop managers are registered from the start;
/// a test may put a class of its own under a name and put the desktop set back afterwards.
/// </summary>
public static class JavaClasses
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Type> s_classes = new(StringComparer.Ordinal);

    static JavaClasses()
    {
        RestoreDesktopClasses();
    }

    /// <summary>Raised on the calling thread for every call that reached a Java method, before the method runs.</summary>
    public static event Action<JavaCall>? Called;

    /// <summary>The Java class names that can be bound now.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (s_lock)
            {
                return s_classes.Keys.Order(StringComparer.Ordinal).ToArray();
            }
        }
    }

    /// <summary>Binds a class by its fully qualified name; throws <see cref="JavaException"/> when there is no such class.</summary>
    public static JavaClass Bind(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        lock (s_lock)
        {
            return s_classes.TryGetValue(className, out Type? type)
                ? new JavaClass(className, type)
                : throw new JavaException("java.lang.ClassNotFoundException: " + className);
        }
    }

    /// <summary>Puts a .NET type under a Java class name (its public methods become the class's methods), replacing any other.</summary>
    public static void Register(string className, Type type)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(type);
        lock (s_lock)
        {
            s_classes[className] = type;
        }
    }

    /// <summary>Takes a class name away, so that binding it fails; false when it was not there.</summary>
    public static bool Remove(string className)
    {
        lock (s_lock)
        {
            return s_classes.Remove(className);
        }
    }

    /// <summary>Makes the registry hold exactly the desktop managers again.</summary>
    public static void RestoreDesktopClasses()
    {
        lock (s_lock)
        {
            s_classes.Clear();
            s_classes[CoreManager.ClassName] = typeof(CoreManager);
            s_classes[UMengManager.ClassName] = typeof(UMengManager);
            s_classes[GaoDeLocationManager.ClassName] = typeof(GaoDeLocationManager);
            s_classes[PermissionManager.ClassName] = typeof(PermissionManager);
            s_classes[WeChatManager.ClassName] = typeof(WeChatManager);
            s_classes[AliPayManager.ClassName] = typeof(AliPayManager);
            s_classes[UnionPayManager.ClassName] = typeof(UnionPayManager);
            s_classes[JPushManager.ClassName] = typeof(JPushManager);
            s_classes[HuaWeiManager.ClassName] = typeof(HuaWeiManager);
            s_classes[ShareManager.ClassName] = typeof(ShareManager);
        }
    }

    internal static void Report(JavaCall call) => Called?.Invoke(call);
}
