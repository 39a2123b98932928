/*
 * Checks that CurrentGameState answers through a replaceable provider, and that a pooled
 * GameStateEnterOverArgs takes new values on reuse. The provider is static state shared by the
 * process, so the constructor saves it through ProviderSlot and Dispose restores it around each
 * test. Log output is checked through the base class's Logs.
 */
using System.Reflection;
using Engine;
using GameBase;
using Shell.Tests.Framework;
using Tolvane;

namespace Shell.Tests.Base;

public sealed class CurrentGameStateTests : FrameworkTest
{
    private readonly ProviderSlot _provider = new();

    public CurrentGameStateTests()
    {
        Log.level = TolvaneLogLevel.Debug;
        _provider.Save();
    }

    public override void Dispose()
    {
        _provider.Restore();
        base.Dispose();
    }

    [Fact]
    public void The_default_provider_answers_none_and_a_replacement_answers_from_the_next_read()
    {
        Assert.Equal(GameState.None, CurrentGameState.state);

        var provider = new FixedState { gameState = GameState.Hall };
        CurrentGameState.SetCurrentGameState(provider);
        Assert.Equal(GameState.Hall, CurrentGameState.state);

        // Changes the provider after it was installed, so a state cached at installation would
        // fail.
        provider.gameState = GameState.GamePlay | GameState.Club;
        Assert.Equal(GameState.GamePlay | GameState.Club, CurrentGameState.state);
        Assert.Contains("SetCurrentGameState FixedState", Logs.Messages(LogKind.Log));
    }

    [Fact]
    public void A_null_provider_is_refused_and_the_installed_one_stays()
    {
        CurrentGameState.SetCurrentGameState(new FixedState { gameState = GameState.Club });

        CurrentGameState.SetCurrentGameState(null!);

        Assert.Equal(GameState.Club, CurrentGameState.state);
        Assert.Single(Logs.Messages(LogKind.Warning));
    }

    [Fact]
    public void A_reused_enter_over_record_carries_the_new_values()
    {
        GameStateEnterOverArgs first = GameStateEnterOverArgs.Create(false, GameState.GamePlay);
        ReferencePool.Release(first);

        GameStateEnterOverArgs second = GameStateEnterOverArgs.Create(true, GameState.Hall);

        // Proves that the pool handed back the released object; without this the value checks
        // could pass on a fresh one.
        Assert.Same(first, second);
        Assert.True(second.isCancel);
        Assert.Equal(GameState.Hall, second.gameState);
    }

    private sealed class FixedState : ICurrentGameState
    {
        public GameState gameState { get; set; }
    }

    // The front is process-wide: each test puts back the provider it found (the default one).
    private sealed class ProviderSlot
    {
        /// <summary>
        /// Found by name through reflection, so renaming the private field makes GetField return
        /// null and Save throw.
        /// </summary>
        private readonly FieldInfo _field = typeof(CurrentGameState).GetField("_currentGameState", BindingFlags.NonPublic | BindingFlags.Static)!;
        private object? _saved;

        public void Save() => _saved = _field.GetValue(null);

        public void Restore() => _field.SetValue(null, _saved);
    }
}
