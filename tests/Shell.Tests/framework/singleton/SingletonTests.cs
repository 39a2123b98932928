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
        Assert.Same(instance, FailingOnNew.Instance);
        Assert.Equal(1, FailingOnNew.Attempts);
        Assert.StartsWith("create Instance error:System.InvalidOperationException: set-up", Assert.Single(Logs.Messages(LogKind.Error)));
    }

    [Fact]
    public void A_failing_constructor_leaves_no_instance_and_the_next_access_tries_again()
    {
        Assert.Null(FailingConstructor.Instance);
        Assert.Null(FailingConstructor.Instance);

        Assert.Equal(2, FailingConstructor.Attempts);
        Assert.Equal(2, Logs.Messages(LogKind.Error).Count());
    }

    [Fact]
    public void ESingleInstance_is_made_with_its_class()
    {
        Assert.Same(Eager.Instance, Eager.Instance);
    }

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
    [InlineData("")]
    [InlineData("/Assets/Res.asset")]
    public void ScriptablePath_refuses_an_empty_or_too_short_built_path(string path)
    {
        Assert.Throws<ArgumentException>(() => new ScriptablePathAttribute(path, true));
    }

    private sealed class Counted : LSingleInstance<Counted>
    {
        public int NewCalls { get; private set; }

        public Counted? SeenFromOnNew { get; private set; }

        public override void OnNew()
        {
            NewCalls++;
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
            Attempts++;
            throw new InvalidOperationException("constructor");
        }

        public static int Attempts { get; private set; }
    }

    private sealed class Eager : ESingleInstance<Eager>
    {
    }
}
