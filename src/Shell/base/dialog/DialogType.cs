namespace GameBase;

/// <summary>The layout of a dialog.</summary>
public enum DialogType
{
    /// <summary>One button.</summary>
    OK = 0,

    /// <summary>Two buttons: OK and cancel.</summary>
    OKCANCLE = 1,
}
