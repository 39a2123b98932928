namespace GameBase;

/// <summary>The screens of the game; every value but <see cref="None"/> is its own bit, so values combine as flags.</summary>
[Flags]
public enum GameState
{
    None = 0,
    GameLogin = 1,
    Hall = 2,
    GameOrRoomList = 4,
    RaceHall = 8,
    BigRaceHall = 16,
    Club = 32,
    RaceList = 64,
    GamePlay = 128,
    GameRecord = 256,
    NewYearRace = 512,
    SelfCreateRace = 1024,
    Ex002 = 2048,
    Ex003 = 4096,
    Ex004 = 8192,
    Ex005 = 16384,
    Ex006 = 32768,
    Ex007 = 65536,
}
