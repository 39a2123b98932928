using Engine;

namespace Desktop;

/// <summary>
/// The fonts the window found: <paramref name="Faces"/> to draw texts with, best first (empty: the window library's
/// built-in Latin font), and the one with Chinese glyphs among them as a font resource (null when there is none).
/// </summary>
internal sealed record SystemFontStack(IReadOnlyList<FontFace> Faces, FontResource? ChineseFont);

/// <summary>Loads the window's own font stack: the first usable font with Chinese glyphs, then one for Latin text.</summary>
internal static class SystemFonts
{
    /// <summary>The character a Chinese font must have to be taken as one.</summary>
    public const int ChineseProbe = '中';

    /// <summary>The warning written when no font with Chinese glyphs is found.</summary>
    public const string NoChineseFont =
        "No font with Chinese glyphs was found; install fonts-droid-fallback or pass --font. Chinese text shows as \"?\".";

    /// <summary>The fonts to draw texts with, best first; without a Chinese font a warning says so.</summary>
    public static SystemFontStack Load(string? configuredPath, FontLocator locator)
    {
        var faces = new List<FontFace>();
        FontFace? chinese = First(locator.ChineseCandidates(configuredPath), ChineseProbe, configuredPath);
        if (chinese is null)
        {
            EngineLog.Warning(NoChineseFont);
        }
        else
        {
            faces.Add(chinese);
        }

        // A Chinese font may have no Latin letters at all; a Latin font behind it covers them.
        if (First(locator.LatinCandidates(), 'A', configuredPath: null) is { } latin && latin.Name != chinese?.Name)
        {
            faces.Add(latin);
        }

        if (faces.Count > 0)
        {
            EngineLog.Info("Text fonts: " + string.Join(", ", faces));
        }

        // The face's bytes are a file of their own (a collection member taken out), so a backend can load them alone.
        return new SystemFontStack(faces, chinese is null ? null : new FontResource(chinese.Name, chinese.Bytes));
    }

    /// <summary>
    /// The font with Chinese glyphs the window would take, as a font resource, or null when there is none; for runs
    /// without a window, which draw nothing and so need neither a Latin font nor the warning.
    /// </summary>
    public static FontResource? FindChinese(string? configuredPath, FontLocator locator) =>
        First(locator.ChineseCandidates(configuredPath), ChineseProbe, configuredPath) is { } face
            ? new FontResource(face.Name, face.Bytes)
            : null;

    private static FontFace? First(IReadOnlyList<FontCandidate> candidates, int probe, string? configuredPath)
    {
        foreach (FontCandidate candidate in candidates)
        {
            bool configured = candidate.Path == configuredPath;
            FontFace face;
            try
            {
                face = FontFace.Load(candidate.Path, candidate.Index);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException)
            {
                if (configured)
                {
                    EngineLog.Warning($"The font {candidate.Path} cannot be used: {e.Message}");
                }

                continue;
            }

            if (face.Coverage.Contains(probe))
            {
                return face;
            }

            if (configured)
            {
                EngineLog.Warning($"The font {candidate.Path} has no Chinese glyphs; looking for another.");
            }
        }

        return null;
    }
}
