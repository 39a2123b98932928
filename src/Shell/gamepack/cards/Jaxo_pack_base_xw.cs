using System.Runtime.InteropServices;
using Tolvane.GamePack;

namespace Jaxo_pack_base_xw;

// Table records exchanged with the game servers as raw bytes: fields lie in declared order at their natural
// alignment (at most 4), so each record's byte image is fixed by its declaration and must not change.

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tr_player_base
{
    public int userid;
    public int money;
    public int totalbet;
    public int results;
}
