/*
 * Checks how the assembly manager finds the app's code modules: it picks them by assembly name
 * from the lists it is given, while the base module is the shell itself.
 */
using System.Reflection;
using GameBase;
using HotUpdate;
using OrvelGame;
using Shell.Tests.Framework;

namespace Shell.Tests.Launcher.Hotfix;

public sealed class AssemblyManagerTests : FrameworkTest
{
    [Fact]
    public void The_base_module_is_the_shell_itself()
    {
        Assert.Same(typeof(GameLaunchFsm).Assembly, AssemblyManager.Instance.GameBase);
    }

    [Fact]
    public void Modules_are_taken_by_name_the_last_of_a_name_wins_and_others_are_ignored()
    {
        // Two contexts are needed because one load context cannot hold two assemblies of the same
        // name.
        var first = new CodeModuleContext("first", collectible: true);
        var second = new CodeModuleContext("second", collectible: true);
        Assembly oldGameData = first.Load(SampleImages.Read(SampleImages.GameData));
        Assembly metadata = first.Load(SampleImages.Read(SampleImages.AotMetadata));
        Assembly gameData = second.Load(SampleImages.Read(SampleImages.GameData));
        Assembly orvelGame = second.Load(SampleImages.Read(SampleImages.OrvelGame));

        AssemblyManager.Instance.RegisterAssembly([oldGameData, metadata, null, typeof(object).Assembly, gameData, orvelGame]);
        // This second list names neither game module, so the ones registered before must stay.
        AssemblyManager.Instance.RegisterAssembly([metadata, typeof(AssemblyManager).Assembly]);

        Assert.Same(gameData, AssemblyManager.Instance.GameData);
        Assert.Same(orvelGame, AssemblyManager.Instance.OrvelGame);
        Assert.Same(typeof(AssemblyManager).Assembly, AssemblyManager.Instance.GameBase);
    }
}
