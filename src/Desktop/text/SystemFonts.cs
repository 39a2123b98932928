using Engine;

namespace Desktop;

/// <summary>
/// The fonts the window found: <paramref name="Faces"/> to draw texts with, best first (empty: the window library's
/// built-in Latin font), and the one with Chinese glyphs among them as a font resource (null when there is none).
/// </summary>
internal sealed record SystemFontStack(IReadOnlyList<FontFace> Faces, FontResource? ChineseFont)
{
    /// <summary>What the look-up has to tell the engine log (a missing Chinese font, the fonts taken), in order.</summary>
    public IReadOnlyList<(LogKind Kind, string Text)> Notes { get; init; } = [];
}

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
        SystemFontStack fonts = Find(configuredPath, locator);
        Report(fonts);
        return fonts;
    }

    /// <summary>
    /// As <see cref="Load"/>, but writes nothing: what it has to say is kept in the stack's notes, for
    /// <see cref="Report"/> where the stack is taken. So a look-up run beside other work writes its lines in their
    /// place among the others.
    /// </summary>
    public static SystemFontStack Find(string? configuredPath, FontLocator locator)
    {
        var notes = new List<(LogKind, string)>();
        var faces = new List<FontFace>();
        FontFace? chinese = First(locator.ChineseCandidates(configuredPath), ChineseProbe, configuredPath, notes);
        if (chinese is null)
        {
            notes.Add((LogKind.Warning, NoChineseFont));
        }
        else
        {
            faces.Add(chinese);
        }

        // A Chinese font may have no Latin letters at all; a Latin font behind it covers them.
        if (First(locator.LatinCandidates(), 'A', configuredPath: null, notes) is { } latin && latin.Name != chinese?.Name)
        {
            faces.Add(latin);
        }

        if (faces.Count > 0)
        {
            notes.Add((LogKind.Log, "Text fonts: " + string.Join(", ", faces)));
        }

        // The face's bytes are a file of their own (a collection member taken out), so a backend can load them alone.
        return new SystemFontStack(faces, chinese is null ? null : new FontResource(chinese.Name, chinese.Bytes)) { Notes = notes };
    }

    /// <summary>Writes a stack's notes to the engine log.</summary>
    public static void Report(SystemFontStack fonts)
    {
        foreach ((LogKind kind, string text) in fonts.Notes)
        {
            if (kind == LogKind.Warning)
            {
                EngineLog.Warning(text);
            }
            else
            {
                EngineLog.Info(text);
            }
        }
    }

    /// <summary>
    /// The font with Chinese glyphs the window would take, as a font resource, or null when there is none; for runs
    /// without a window, which draw nothing and so need neither a Latin font nor the warning.
    /// </summary>
    public static FontResource? FindChinese(string? configuredPath, FontLocator locator)
    {
        var notes = new List<(LogKind, string)>();
        FontFace? face = First(locator.ChineseCandidates(configuredPath), ChineseProbe, configuredPath, notes);
        Report(new SystemFontStack([], null) { Notes = notes });
        return face is null ? null : new FontResource(face.Name, face.Bytes);
    }

    private static FontFace? First(IReadOnlyList<FontCandidate> candidates, int probe, string? configuredPath, List<(LogKind, string)> notes)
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
                    notes.Add((LogKind.Warning, $"The font {candidate.Path} cannot be used: {e.Message}"));
                }

                continue;
            }

            if (face.Coverage.Contains(probe))
            {
                return face;
            }

            if (configured)
            {
                notes.Add((LogKind.Warning, $"The font {candidate.Path} has no Chinese glyphs; looking for another."));
            }
        }

        return null;
    }
}
