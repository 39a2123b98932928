namespace GameBase;

/// <summary>The base preference group "BaseData": sound switches and the versions of the last launch.</summary>
public sealed class Preference_BaseData : PreferenceBase<Preference_BaseData>
{
    /// <summary>Field name of <see cref="AllSoundMute"/>.</summary>
    public const string allSoundMute_Name = "allSoundMute";

    /// <summary>Field name of <see cref="PhraseMute"/>.</summary>
    public const string phraseMute_Name = "phraseMute";

    /// <summary>Field name of <see cref="DialectMute"/>.</summary>
    public const string dialectMute_Name = "dialectMute";

    /// <summary>Field name of <see cref="BackgroundMute"/>.</summary>
    public const string backgroundMute_Name = "backgroundMute";

    /// <summary>Field name of <see cref="EffectMute"/>.</summary>
    public const string effectMute_Name = "effectMute";

    /// <summary>Field name of <see cref="AppAssetVer"/>.</summary>
    public const string appAssetVer_Name = "appAssetVer";

    /// <summary>Field name of <see cref="PloxAssetVer"/>.</summary>
    public const string ploxAssetVer_Name = "ploxAssetVer";

    /// <inheritdoc />
    public override string PreferenceName => "BaseData";

    /// <inheritdoc />
    public override bool IsUserData => false;

    /// <summary>All sound off.</summary>
    public bool AllSoundMute
    {
        get => manager.GetValue<bool>(this, allSoundMute_Name);
        set => manager.SetValue(this, allSoundMute_Name, value);
    }

    /// <summary>Spoken phrases off.</summary>
    public bool PhraseMute
    {
        get => manager.GetValue<bool>(this, phraseMute_Name);
        set => manager.SetValue(this, phraseMute_Name, value);
    }

    /// <summary>Dialect speech off.</summary>
    public bool DialectMute
    {
        get => manager.GetValue<bool>(this, dialectMute_Name);
        set => manager.SetValue(this, dialectMute_Name, value);
    }

    /// <summary>Background music off.</summary>
    public bool BackgroundMute
    {
        get => manager.GetValue<bool>(this, backgroundMute_Name);
        set => manager.SetValue(this, backgroundMute_Name, value);
    }

    /// <summary>Sound effects off.</summary>
    public bool EffectMute
    {
        get => manager.GetValue<bool>(this, effectMute_Name);
        set => manager.SetValue(this, effectMute_Name, value);
    }

    /// <summary>The app's version code at the last launch (0 before the first).</summary>
    public int AppAssetVer
    {
        get => manager.GetValue<int>(this, appAssetVer_Name);
        set => manager.SetValue(this, appAssetVer_Name, value);
    }

    /// <summary>The resource version of the last complete update (null before the first).</summary>
    public string? PloxAssetVer
    {
        get => manager.GetValue<string?>(this, ploxAssetVer_Name);
        set => manager.SetValue(this, ploxAssetVer_Name, value);
    }
}
