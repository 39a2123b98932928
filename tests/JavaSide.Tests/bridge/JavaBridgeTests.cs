namespace JavaSide.Tests.Bridge;

public sealed class JavaBridgeTests : JavaSideTest
{
    private const string FakeName = "com.example.FakeManager";

    public JavaBridgeTests()
    {
        Fake.Next = new Fake();
        JavaClasses.Register(FakeName, typeof(Fake));
    }

    private static JavaObject FakeObject => JavaClasses.Bind(FakeName).CallStaticObject("Orvel_Instance")!;

    [Fact]
    public void A_static_singleton_comes_back_as_a_Java_object_of_its_class_and_none_as_null()
    {
        JavaObject manager = FakeObject;
        Assert.Equal(FakeName, manager.ClassName);
        Assert.Equal("hi", manager.Call<string>("Echo", "hi"));

        Fake.Next = null;
        Assert.Null(JavaClasses.Bind(FakeName).CallStaticObject("Orvel_Instance"));
    }

    [Theory]
    [InlineData("one:a", new object[] { "a" })]
    [InlineData("two", new object[] { "a", "b" })]
    [InlineData("int:7", new object[] { "a", 7 })]
    [InlineData("one:", new object?[] { null })]
    [InlineData("two", new object?[] { "a", null })]
    public void Overloads_are_told_apart_by_their_argument_list_and_a_null_is_a_String(string expected, object?[] args)
    {
        Assert.Equal(expected, FakeObject.Call<string>("Over", args));
    }

    [Fact]
    public void A_string_map_is_its_own_overload_and_crosses_as_the_managers_own_copy()
    {
        var map = new Dictionary<string, string> { ["a"] = "1" };
        Assert.Equal("map:1", FakeObject.Call<string>("Over", "key", map));

        map["b"] = "2";
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1" }, Fake.Next!.KeptMap);
    }

    [Theory]
    [InlineData(typeof(int), "Echo")]        // String method asked for an int
    [InlineData(typeof(string), "Nothing")]  // void method asked for a String
    [InlineData(typeof(void), "Count")]      // value method asked as a void call
    [InlineData(typeof(bool), "Missing")]
    public void The_result_type_is_part_of_the_match(Type result, string method)
    {
        JavaObject manager = FakeObject;
        object?[] args = method == "Echo" ? ["x"] : [];
        var error = Assert.Throws<JavaException>(() =>
        {
            if (result == typeof(int))
            {
                manager.Call<int>(method, args);
            }
            else if (result == typeof(string))
            {
                manager.Call<string>(method, args);
            }
            else if (result == typeof(bool))
            {
                manager.Call<bool>(method, args);
            }
            else
            {
                manager.Call(method, args);
            }
        });

        Assert.StartsWith("java.lang.NoSuchMethodError: " + FakeName + ".", error.Message);
    }

    [Fact]
    public void Typed_results_and_arguments_cross_both_ways()
    {
        JavaObject manager = FakeObject;
        Assert.Equal(5, manager.Call<int>("Sum", 2, 3));
        Assert.False(manager.Call<bool>("Not", true));
        manager.Call("Nothing");
        Assert.Equal(1, Fake.Next!.NothingCalls);
    }

    [Fact]
    public void An_argument_of_a_kind_Java_does_not_know_is_refused_before_any_method_runs()
    {
        var error = Assert.Throws<JavaException>(() => FakeObject.Call<int>("Sum", 2L, 3));

        Assert.Contains("Int64", error.Message);
        Assert.DoesNotContain(Calls, c => c.Method == "Sum");
    }

    [Fact]
    public void A_result_kind_that_cannot_cross_back_is_a_programming_error()
    {
        Assert.Throws<NotSupportedException>(() => FakeObject.Call<long>("Count"));
    }

    [Fact]
    public void What_a_manager_throws_comes_out_as_a_Java_exception_that_names_the_method()
    {
        var error = Assert.Throws<JavaException>(() => FakeObject.Call("Fail"));

        Assert.Equal(FakeName + ".Fail threw InvalidOperationException: broken", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    [Fact]
    public void Every_call_that_reached_a_method_is_reported_with_its_class_method_and_arguments()
    {
        FakeObject.Call<int>("Sum", 2, 3);

        Assert.Equal(
            [new JavaCall(FakeName, "Orvel_Instance", [], true), new JavaCall(FakeName, "Sum", [2, 3], false)],
            Calls.Select(c => c with { Args = c.Args.ToArray() }),
            CallComparer.Instance);
    }

    [Fact]
    public void An_unknown_class_does_not_bind_and_the_desktop_set_can_be_put_back()
    {
        Assert.True(JavaClasses.Remove("com.androidjni.core.CoreManager"));
        var error = Assert.Throws<JavaException>(() => JavaClasses.Bind("com.androidjni.core.CoreManager"));
        Assert.Equal("java.lang.ClassNotFoundException: com.androidjni.core.CoreManager", error.Message);

        JavaClasses.RestoreDesktopClasses();
        Assert.Equal(
            [
                "com.androidjni.Jpush.JPushManager", "com.androidjni.Share.ShareManager", "com.androidjni.alipay.AliPayManager",
                "com.androidjni.core.CoreManager", "com.androidjni.location.GaoDeLocationManager",
                "com.androidjni.permission.PermissionManager", "com.androidjni.umeng.UMengManager",
                "com.androidjni.unionpay.UnionPayManager", "com.androidjni.wechat.WeChatManager", "com.tamberin.huawei.HuaWeiManager",
            ],
            JavaClasses.Names);
    }

    [Fact]
    public void A_desktop_manager_is_one_per_engine_host()
    {
        JavaObject first = Manager("com.tamberin.huawei.HuaWeiManager");
        JavaObject again = Manager("com.tamberin.huawei.HuaWeiManager");
        first.Call("Orvel_buy", "gold_60", "p");

        Frames();
        Host.Dispose();
        using var next = Engine.EngineHost.CreateHeadless(new Engine.EngineOptions { EchoLogToConsole = false, ResourcesFolder = ShippedResources });
        var receiver = Receiver("HuaWeiSdk");
        Manager("com.tamberin.huawei.HuaWeiManager").Call("Orvel_queryPurchases", "t");
        next.RunFrame(Frame);

        Assert.Same(Target(first), Target(again));
        Assert.Equal(["[]"], receiver.Texts("QueryPurchasesCallBack"));
    }

    private static object Target(JavaObject javaObject) =>
        typeof(JavaObject).GetProperty("Target", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(javaObject)!;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A stand-in Java manager: the bridge calls its operations on the instance Orvel_Instance returns.")]
    public sealed class Fake
    {
        public static Fake? Next { get; set; }

        public int NothingCalls { get; private set; }

        public Dictionary<string, string>? KeptMap { get; private set; }

        public static Fake? Orvel_Instance() => Next;

        public string Echo(string text) => text;

        public int Sum(int a, int b) => a + b;

        public bool Not(bool value) => !value;

        public int Count() => 3;

        public void Nothing() => NothingCalls++;

        public void Fail() => throw new InvalidOperationException("broken");

        public string Over(string? a) => "one:" + a;

        public string Over(string a, string? b) => "two";

        public string Over(string a, int b) => "int:" + b;

        public string Over(string a, IReadOnlyDictionary<string, string> map)
        {
            KeptMap = (Dictionary<string, string>)map;
            return "map:" + map.Count;
        }
    }

    private sealed class CallComparer : IEqualityComparer<JavaCall>
    {
        public static readonly CallComparer Instance = new();

        public bool Equals(JavaCall? x, JavaCall? y) =>
            x!.ClassName == y!.ClassName && x.Method == y.Method && x.IsStatic == y.IsStatic && x.Args.SequenceEqual(y.Args);

        public int GetHashCode(JavaCall obj) => obj.Method.GetHashCode();
    }
}
