using System.Runtime.InteropServices;
using Tolvane.GamePack;

// Table records exchanged with the game servers as raw bytes: fields lie in declared order at their natural
// alignment (at most 4), so each record's byte image is fixed by its declaration and must not change.

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tr_majiang_dapai
{
    public FixedArray256<byte> str;
}
