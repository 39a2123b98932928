namespace Engine;

/// <summary>
/// A small stand-in for a skeletal animation: named animations made of texture frames, played on numbered tracks.
/// The highest track that plays something is drawn. Frames advance with scaled frame time.
/// </summary>
public sealed class SkeletalAnimation : UiGraphic
{
    private Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private Track[] _tracks = [];

    /// <summary>Adds or replaces an animation made of frames shown at the given rate.</summary>
    public void AddAnimation(string name, IReadOnlyList<TextureResource> frames, float framesPerSecond)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(frames);
        if (!(framesPerSecond > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "The frame rate must be positive.");
        }

        _clips[name] = new Clip(frames.ToArray(), framesPerSecond);
    }

    /// <summary>Whether an animation of this name exists.</summary>
    public bool HasAnimation(string name) => _clips.ContainsKey(name);

    /// <summary>Starts the named animation on a track from its first frame, replacing what the track played.</summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        ArgumentNullException.ThrowIfNull(name);
        if (!_clips.ContainsKey(name))
        {
            // The track still records the request, so the caller's state is visible even without artwork.
            EngineLog.Warning($"Skeletal animation '{Owner.Name}' has no animation named '{name}'.");
        }

        if (track >= _tracks.Length)
        {
            Array.Resize(ref _tracks, track + 1);
        }

        _tracks[track] = new Track { Name = name, Loop = loop };
    }

    /// <summary>Stops whatever plays on a track.</summary>
    public void ClearTrack(int track)
    {
        if ((uint)track < (uint)_tracks.Length)
        {
            _tracks[track] = default;
        }
    }

    /// <summary>The animation playing on a track, or null.</summary>
    public string? GetAnimation(int track) => (uint)track < (uint)_tracks.Length ? _tracks[track].Name : null;

    /// <summary>Whether the animation on a track loops.</summary>
    public bool IsLooping(int track) => (uint)track < (uint)_tracks.Length && _tracks[track].Loop;

    /// <summary>Index of the frame a track shows now (0 when nothing plays).</summary>
    public int GetFrameIndex(int track)
    {
        if ((uint)track >= (uint)_tracks.Length || _tracks[track].Name is not { } name || !_clips.TryGetValue(name, out Clip? clip))
        {
            return 0;
        }

        return clip.FrameAt(_tracks[track].Time, _tracks[track].Loop);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        float dt = Owner.Host.Time.Elapsed;
        for (int i = 0; i < _tracks.Length; i++)
        {
            if (_tracks[i].Name is not null)
            {
                _tracks[i].Time += dt;
            }
        }
    }

    /// <inheritdoc />
    protected override ObjectComponent MakeCopy()
    {
        var copy = (SkeletalAnimation)MemberwiseClone();
        copy._tracks = (Track[])_tracks.Clone();
        copy._clips = new Dictionary<string, Clip>(_clips, StringComparer.Ordinal);
        return copy;
    }

    internal override void Emit(List<UiDrawItem> items, RectF screenRect, float pixelsPerUnit, FontRegistry fonts)
    {
        for (int i = _tracks.Length - 1; i >= 0; i--)
        {
            if (_tracks[i].Name is not { } name || !_clips.TryGetValue(name, out Clip? clip) || clip.Frames.Length == 0)
            {
                continue;
            }

            items.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Image,
                Rect = screenRect,
                Color = Color,
                Texture = clip.Frames[clip.FrameAt(_tracks[i].Time, _tracks[i].Loop)],
                Source = new RectF(0, 0, 1, 1),
                Owner = Owner,
            });
            return;
        }
    }

    private struct Track
    {
        public string? Name;
        public bool Loop;
        public float Time;
    }

    private sealed class Clip(TextureResource[] frames, float framesPerSecond)
    {
        public TextureResource[] Frames { get; } = frames;

        public int FrameAt(float time, bool loop)
        {
            if (Frames.Length == 0)
            {
                return 0;
            }

            int index = (int)(time * framesPerSecond);
            return loop ? index % Frames.Length : Math.Min(index, Frames.Length - 1);
        }
    }
}
