using System.Runtime.CompilerServices;

namespace Tolvane.GamePack;

// Text fields of the records: n bytes of UTF-8 text ended by a NUL (at most n - 1 text bytes); what follows the NUL
// is ignored on reading. One type per field length the records use.

/// <summary>A text field of 9 bytes.</summary>
[InlineArray(9)]
public struct Text9
{
    private byte _element0;

    /// <summary>The text up to the first NUL.</summary>
    public override readonly string ToString() => TextField.Read(this);

    /// <summary>Stores the text, refusing one longer than 8 UTF-8 bytes.</summary>
    public void Set(string text) => TextField.Write(this, text);
}

/// <summary>A text field of 13 bytes.</summary>
[InlineArray(13)]
public struct Text13
{
    private byte _element0;

    /// <summary>The text up to the first NUL.</summary>
    public override readonly string ToString() => TextField.Read(this);

    /// <summary>Stores the text, refusing one longer than 12 UTF-8 bytes.</summary>
    public void Set(string text) => TextField.Write(this, text);
}

/// <summary>A text field of 81 bytes.</summary>
[InlineArray(81)]
public struct Text81
{
    private byte _element0;

    /// <summary>The text up to the first NUL.</summary>
    public override readonly string ToString() => TextField.Read(this);

    /// <summary>Stores the text, refusing one longer than 80 UTF-8 bytes.</summary>
    public void Set(string text) => TextField.Write(this, text);
}

/// <summary>A text field of 100 bytes.</summary>
[InlineArray(100)]
public struct Text100
{
    private byte _element0;

    /// <summary>The text up to the first NUL.</summary>
    public override readonly string ToString() => TextField.Read(this);

    /// <summary>Stores the text, refusing one longer than 99 UTF-8 bytes.</summary>
    public void Set(string text) => TextField.Write(this, text);
}

/// <summary>A text field of 200 bytes.</summary>
[InlineArray(200)]
public struct Text200
{
    private byte _element0;

    /// <summary>The text up to the first NUL.</summary>
    public override readonly string ToString() => TextField.Read(this);

    /// <summary>Stores the text, refusing one longer than 199 UTF-8 bytes.</summary>
    public void Set(string text) => TextField.Write(this, text);
}
