using System.Text;

namespace AssetPackages;

/// <summary>A load of a file's bytes as they are.</summary>
public sealed class RawFileHandle : LoadHandle
{
    private byte[]? _bytes;

    internal RawFileHandle(AssetPackage package, AssetInfo info, LoadedAsset[] entries)
        : base(package, info, entries)
    {
        Begin();
    }

    /// <summary>The file's bytes once loaded (this handle's own copy); null before or after a failure.</summary>
    public byte[]? GetBytes()
    {
        CheckReadable();
        if (_bytes is null && Status == LoadStatus.Succeeded)
        {
            // A copy: callers decrypt or patch what they get, and other loads of the file must not see that.
            _bytes = Entries[0].Bytes.ToArray();
        }

        return _bytes;
    }

    /// <summary>The file's content as UTF-8 text (a leading byte-order mark dropped); null before or after a failure.</summary>
    public string? GetText()
    {
        byte[]? bytes = GetBytes();
        if (bytes is null)
        {
            return null;
        }

        ReadOnlySpan<byte> span = bytes;
        return Encoding.UTF8.GetString(span.StartsWith("\uFEFF"u8) ? span[3..] : span);
    }

    private protected override void OnLoaded()
    {
    }
}
