namespace GameBase;

/// <summary>What the back and home keys do; the hot-update modules may install their own.</summary>
public interface KeyOperate
{
    /// <summary>The back key (Escape) went down.</summary>
    void OnEscape();

    /// <summary>The home key went down.</summary>
    void OnHome();
}
