using System.Reflection;

namespace HotUpdate.Tests;

public sealed class StaticCallTests : IDisposable
{
    private readonly CodeModuleContext _context = new("static calls", collectible: true);
    private readonly Assembly _gameData;
    private readonly Assembly _orvelGame;

    public StaticCallTests()
    {
        _gameData = _context.Load(SampleImages.Read(SampleImages.GameData));
        _orvelGame = _context.Load(SampleImages.Read(SampleImages.OrvelGame));
    }

    public void Dispose() => _context.Unload();

    [Theory]
    [InlineData("OrvelGame", "OrvelGame.HotFixMain", true)]
    [InlineData("OrvelGame", "OrvelGame.LobbyScreen", true)]
    [InlineData("OrvelGame", "OrvelGame.hotfixmain", false)]
    [InlineData("OrvelGame", "HotFixMain", false)]
    [InlineData("OrvelGame", "GameData.LobbyCatalog", false)]
    [InlineData("GameData", "GameData.LobbyCatalog", true)]
    [InlineData("GameData", "OrvelGame.HotFixMain", false)]
    public void A_type_is_found_by_its_exact_full_name_in_its_own_module_only(string module, string typeName, bool found)
    {
        Type? type = StaticCall.FindType(Module(module), typeName);

        Assert.Equal(found, type is not null);
        if (found)
        {
            Assert.Equal(typeName, type!.FullName);
            Assert.Same(Module(module), type.Assembly);
        }
    }

    [Fact]
    public void A_public_static_method_without_arguments_is_called_and_its_result_returned()
    {
        Assert.Equal(5, StaticCall.Invoke(StaticCall.FindType(_gameData, "GameData.LobbyCatalog")!, "get_Count"));
    }

    [Theory]
    [InlineData("OrvelGame.HotFixMain", "logicmain")]
    [InlineData("OrvelGame.HotFixMain", "StartUp")]
    [InlineData("GameData.LobbyCatalog", "Fill")]
    [InlineData("GameData.LobbyGame", "Clear")]
    [InlineData("GameData.LobbyGame", "Create")]
    public void Anything_but_a_public_static_method_without_arguments_is_missing(string typeName, string method)
    {
        Type type = StaticCall.FindType(TypeModule(typeName), typeName)!;

        MissingMethodException missing = Assert.Throws<MissingMethodException>(() => StaticCall.Invoke(type, method));

        Assert.Equal($"{typeName} has no public static method {method}() that takes no arguments.", missing.Message);
    }

    [Fact]
    public void A_failure_inside_the_method_reaches_the_caller_unwrapped()
    {
        // Without a running engine host the lobby cannot make its canvas: the engine's own error comes through.
        Type lobby = StaticCall.FindType(_orvelGame, "OrvelGame.LobbyScreen")!;

        Assert.Throws<InvalidOperationException>(() => StaticCall.Invoke(lobby, "FindRoot"));
    }

    private Assembly Module(string name) => name == "GameData" ? _gameData : _orvelGame;

    private Assembly TypeModule(string typeName) => typeName.StartsWith("GameData.", StringComparison.Ordinal) ? _gameData : _orvelGame;
}
