using System.Reflection;
using System.Runtime.Loader;
using Engine;
using Tolvane;

namespace HotUpdate.Tests;

public sealed class CodeModuleContextTests : IDisposable
{
    private readonly List<CodeModuleContext> _contexts = new();

    public void Dispose()
    {
        _contexts.ForEach(c => c.Unload());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(4096)]
    public void A_module_loads_from_its_image_followed_by_zero_padding_and_its_code_runs(int zeros)
    {
        CodeModuleContext context = NewContext();

        Assembly gameData = context.Load(SampleImages.Padded(SampleImages.Read(SampleImages.GameData), zeros));

        Assert.Equal("GameData", gameData.GetName().Name);
        Assert.Equal(5, StaticCall.Invoke(StaticCall.FindType(gameData, "GameData.LobbyCatalog")!, "get_Count"));
    }

    [Fact]
    public void Both_modules_load_into_the_one_context_and_OrvelGame_binds_to_its_GameData()
    {
        CodeModuleContext context = NewContext();
        Assembly gameData = context.Load(SampleImages.Read(SampleImages.GameData));
        Assembly orvelGame = context.Load(SampleImages.Read(SampleImages.OrvelGame));

        Assert.Equal([gameData, orvelGame], context.Modules);
        Assert.Same(gameData, context.Find("gamedata"));
        AssemblyLoadContext loadContext = AssemblyLoadContext.GetLoadContext(orvelGame)!;
        Assert.Same(loadContext, AssemblyLoadContext.GetLoadContext(gameData));
        Assert.Equal(context.Name, loadContext.Name);
        Assert.NotSame(AssemblyLoadContext.Default, loadContext);

        // Resolving a parameter type binds the reference, as the first call of the method would.
        Assert.Same(gameData, LobbyGamesParameter(orvelGame).Assembly);
    }

    [Fact]
    public void OrvelGame_does_not_bind_to_a_GameData_of_another_context()
    {
        NewContext().Load(SampleImages.Read(SampleImages.GameData));
        Assembly orvelGame = NewContext().Load(SampleImages.Read(SampleImages.OrvelGame));

        FileNotFoundException missing = Assert.Throws<FileNotFoundException>(() => LobbyGamesParameter(orvelGame));
        Assert.Contains("GameData", missing.Message);
    }

    [Fact]
    public void Modules_bind_to_the_apps_own_shell_and_engine_so_their_types_are_shared()
    {
        CodeModuleContext context = NewContext();
        Assembly gameData = context.Load(SampleImages.Read(SampleImages.GameData));
        Assembly orvelGame = context.Load(SampleImages.Read(SampleImages.OrvelGame));

        MethodInfo show = StaticCall.FindType(orvelGame, "OrvelGame.LobbyScreen")!.GetMethod("Show")!;
        Assert.Same(typeof(SceneObject), show.ReturnType);
        Type lobbyGame = StaticCall.FindType(gameData, "GameData.LobbyGame")!;
        Assert.True(typeof(IReference).IsAssignableFrom(lobbyGame));

        // A record made by module code goes through the app's own pool and comes back from it.
        object record = lobbyGame.GetMethod("Create")!.Invoke(null, [7, "麻将", 3])!;
        ReferencePool.Release((IReference)record);
        Assert.Same(record, ReferencePool.Acquire(lobbyGame));
        Assert.Null(context.Find("Tolvane.Shell"));
    }

    [Fact]
    public void A_second_module_of_the_same_name_is_refused_and_the_first_stays()
    {
        CodeModuleContext context = NewContext();
        Assembly first = context.Load(SampleImages.Read(SampleImages.GameData));

        InvalidOperationException refused = Assert.Throws<InvalidOperationException>(
            () => context.Load(SampleImages.Padded(SampleImages.Read(SampleImages.GameData), 16)));

        Assert.Contains("\"GameData\" is already loaded", refused.Message);
        Assert.Equal([first], context.Modules);
    }

    [Theory]
    [InlineData(typeof(IReference))]
    [InlineData(typeof(SceneObject))]
    [InlineData(typeof(CodeModuleContext))]
    public void A_module_named_like_code_the_app_runs_is_refused(Type appType)
    {
        CodeModuleContext context = NewContext();

        InvalidOperationException refused = Assert.Throws<InvalidOperationException>(
            () => context.Load(File.ReadAllBytes(appType.Assembly.Location)));

        Assert.Contains("\"" + appType.Assembly.GetName().Name + "\"", refused.Message);
        Assert.Empty(context.Modules);
    }

    [Fact]
    public void Code_the_app_loads_after_a_first_module_is_refused_as_a_module_name_too()
    {
        CodeModuleContext context = NewContext();
        context.Load(SampleImages.Read(SampleImages.GameData));
        Assembly late = AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName("System.Formats.Tar"));

        InvalidOperationException refused = Assert.Throws<InvalidOperationException>(() => context.Load(File.ReadAllBytes(late.Location)));

        Assert.Contains("\"System.Formats.Tar\"", refused.Message);
        Assert.Single(context.Modules);
    }

    [Fact]
    public void Only_a_collectible_context_unloads()
    {
        var context = new CodeModuleContext("kept");
        context.Load(SampleImages.Read(SampleImages.AotMetadata));

        Assert.Throws<InvalidOperationException>(context.Unload);
        Assert.Single(context.Modules);
    }

    // LobbyScreen.Show(SceneObject, IReadOnlyList<LobbyGame>): the element type lives in GameData.
    private static Type LobbyGamesParameter(Assembly orvelGame) =>
        StaticCall.FindType(orvelGame, "OrvelGame.LobbyScreen")!.GetMethod("Show")!.GetParameters()[1].ParameterType.GetGenericArguments()[0];

    private CodeModuleContext NewContext()
    {
        var context = new CodeModuleContext("test " + _contexts.Count, collectible: true);
        _contexts.Add(context);
        return context;
    }
}
