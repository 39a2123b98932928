/*
 * Checks the two plain singleton bases and the path rules of ScriptablePathAttribute.
 * LSingleInstance creates its object on access, then calls OnNew, and logs failures instead of
 * throwing them; ESingleInstance creates its object during type initialisation, so a failure there
 * is permanent. The nested classes count constructions or set-up calls in static members that are
 * not reset, so the exact counts rely on one test per class.
 */
using Engine;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class SingletonTests : FrameworkTest
{
    [Fact]
    public void LSingleInstance_is_made_once_and_set_up_once()
    {
        Counted first = Counted.Instance;
        Counted second = Counted.Instance;

        Assert.Same(first, second);
        Assert.Equal(1, first.NewCalls);
        Assert.Same(first, first.SeenFromOnNew);
    }

    [Fact]
    public void A_failing_OnNew_is_logged_and_the_instance_is_still_returned()
    {
        FailingOnNew instance = FailingOnNew.Instance;

        Assert.NotNull(instance);
        // The instance is kept although its set-up failed, so the second access returns it without
        // running OnNew again.
        Assert.Same(instance, FailingOnNew.Instance);
        Assert.Equal(1, FailingOnNew.Attempts);
        Assert.StartsWith("create Instance error:System.InvalidOperationException: set-up", Assert.Single(Logs.Messages(LogKind.Error)));
    }

    [Fact]
    public void A_failing_constructor_leaves_no_instance_and_the_next_access_tries_again()
    {
        // A constructor failure leaves nothing to store, so each access yields null, tries again
        // and logs one more error.
        Assert.Null(FailingConstructor.Instance);
        Assert.Null(FailingConstructor.Instance);

        Assert.Equal(2, FailingConstructor.Attempts);
        Assert.Equal(2, Logs.Messages(LogKind.Error).Count());
    }

    [Fact]
    public void ESingleInstance_is_made_once_by_its_class_and_a_later_new_does_not_replace_it()
    {
        // Read before the explicit construction, so the object made by the class takes number 1
        // and the other takes number 2.
        Eager instance = Eager.Instance;
        var another = new Eager();

        Assert.IsType<Eager>(instance);
        Assert.Same(instance, Eager.Instance);
        Assert.NotSame(another, Eager.Instance);
        Assert.Equal(1, instance.Number);
        Assert.Equal(2, Eager.Made);
    }

    [Fact]
    public void A_failing_ESingleInstance_constructor_fails_the_class_for_good()
    {
        for (int i = 0; i < 2; i++)
        {
            // The runtime runs a type initialiser once and repeats its failure on later accesses,
            // hence two exceptions but one attempt. GetBaseException reaches the constructor's own
            // error through whatever wraps it.
            var failure = Assert.Throws<TypeInitializationException>(() => EagerFailing.Instance);
            Assert.Equal("eager constructor", Assert.IsType<InvalidOperationException>(failure.GetBaseException()).Message);
        }

        Assert.Equal(1, EagerFailing.Attempts);
    }

    /// <summary>
    /// The columns are input, built-in flag, full path, extension and file path. Backslashes become
    /// slashes and a leading slash goes; the file path drops the extension and, for built-in
    /// assets, the Assets/Resources/ prefix. The dot in Player.v1 belongs to a folder, so that path
    /// has no extension.
    /// </summary>
    public static TheoryData<string, bool, string, string, string> PathCases => new()
    {
        { "\\Assets\\Resources\\GameSetting\\LogSetting.asset", true, "Assets/Resources/GameSetting/LogSetting.asset", ".asset", "GameSetting/LogSetting" },
        { "Assets/Resources/GameSetting/StartupOptions", true, "Assets/Resources/GameSetting/StartupOptions", "", "GameSetting/StartupOptions" },
        { "/Saved/Player.v1/prefs", false, "Saved/Player.v1/prefs", "", "Saved/Player.v1/prefs" },
        { "Saved/options.json", false, "Saved/options.json", ".json", "Saved/options" },
    };

    [Theory]
    [MemberData(nameof(PathCases))]
    public void ScriptablePath_normalises_the_path(string path, bool isBuilt, string fullPath, string extension, string filePath)
    {
        var attribute = new ScriptablePathAttribute(path, isBuilt);

        Assert.Equal(fullPath, attribute.FullPath);
        Assert.Equal(extension, attribute.Extension);
        Assert.Equal(filePath, attribute.FilePath);
        Assert.Equal(isBuilt, attribute.IsBuilt);
    }

    [Theory]
    [InlineData(null, true, "Invalid relative path (it is empty)")]
    [InlineData("", true, "Invalid relative path (it is empty)")]
    [InlineData("", false, "Invalid relative path (it is empty)")]
    [InlineData("/Assets/Res.asset", true, "Built-in asset path is shorter than its resource folder: Assets/Res.asset")]
    public void ScriptablePath_refuses_an_empty_or_too_short_built_path_with_its_message(string? path, bool isBuilt, string message)
    {
        // Throws matches the exact type, so null must give ArgumentException itself, not
        // ArgumentNullException. Assets/Res.asset has 16 characters, one fewer than the
        // Assets/Resources/ prefix that would be cut off.
        var refusal = Assert.Throws<ArgumentException>(() => new ScriptablePathAttribute(path!, isBuilt));

        Assert.Equal(message, refusal.Message);
    }

    private sealed class Counted : LSingleInstance<Counted>
    {
        public int NewCalls { get; private set; }

        public Counted? SeenFromOnNew { get; private set; }

        public override void OnNew()
        {
            NewCalls++;
            // Reads Instance from inside its own set-up, which works only if the object is stored
            // before OnNew is called.
            SeenFromOnNew = Instance;
        }
    }

    private sealed class FailingOnNew : LSingleInstance<FailingOnNew>
    {
        public static int Attempts { get; private set; }

        public override void OnNew()
        {
            Attempts++;
            throw new InvalidOperationException("set-up");
        }
    }

    private sealed class FailingConstructor : LSingleInstance<FailingConstructor>
    {
        public FailingConstructor()
        {
            // Counted before the throw, so failed attempts are included.
            Attempts++;
            throw new InvalidOperationException("constructor");
        }

        public static int Attempts { get; private set; }
    }

    private sealed class Eager : ESingleInstance<Eager>
    {
        public Eager() => Number = ++Made;

        public static int Made { get; private set; }

        public int Number { get; }
    }

    private sealed class EagerFailing : ESingleInstance<EagerFailing>
    {
        public EagerFailing()
        {
            Attempts++;
            throw new InvalidOperationException("eager constructor");
        }

        public static int Attempts { get; private set; }
    }
}
