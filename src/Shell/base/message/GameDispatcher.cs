using Tolvane;

namespace GameBase;

/// <summary>The game message dispatcher (ids of <see cref="BaseGameMsgId"/>), made on first access.</summary>
public sealed class GameDispatcher : BaseDispatcher<GameDispatcher, uint, object?>
{
}
