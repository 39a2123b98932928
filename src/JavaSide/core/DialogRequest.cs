namespace JavaSide.Core;

/// <summary>A system dialog the app asks for (its JSON members are these fields).</summary>
internal sealed class DialogRequest
{
    public int Id;
    public string? CancelText;
    public string? ConfirmText;
    public string? Content;
    public string? Title;
    public bool ShowCancel;
}

/// <summary>The answer of a system dialog: its id and whether the confirm button was chosen.</summary>
internal sealed class DialogAnswer
{
    public int Id;
    public bool Result;
}
