using Tolvane;
using Tolvane.Download;

namespace Shell.Tests.Framework;

/// <summary>A download helper that a test drives by hand: it records what was asked and raises what the test says.</summary>
public sealed class ScriptedDownloadHelper : IDownloadAgentHelper
{
    private readonly byte[] _buffer = new byte[4096];

    public event EventHandler<DownloadAgentHelperUpdateBytesEventArgs>? DownloadAgentHelperUpdateBytes;

    public event EventHandler<DownloadAgentHelperUpdateLengthEventArgs>? DownloadAgentHelperUpdateLength;

    public event EventHandler<DownloadAgentHelperCompleteEventArgs>? DownloadAgentHelperComplete;

    // This helper never reports a helper error: its failures come as scripted completions.
    public event EventHandler<DownloadAgentHelperErrorEventArgs>? DownloadAgentHelperError
    {
        add { }
        remove { }
    }

    public List<(string Uri, long From)> Asked { get; } = new();

    public int Resets { get; private set; }

    public void Download(string downloadUri, object? userData) => Asked.Add((downloadUri, 0));

    public void Download(string downloadUri, long fromPosition, object? userData) => Asked.Add((downloadUri, fromPosition));

    public void Download(string downloadUri, long fromPosition, long toPosition, object? userData) => Asked.Add((downloadUri, fromPosition));

    public void Reset() => Resets++;

    /// <summary>Raises one block of <paramref name="length"/> bytes of the value <paramref name="fill"/>.</summary>
    public void Block(int length, byte fill = 0x5A)
    {
        Array.Fill(_buffer, fill, 0, length);
        var bytes = DownloadAgentHelperUpdateBytesEventArgs.Create(_buffer, 0, length);
        DownloadAgentHelperUpdateBytes?.Invoke(this, bytes);
        ReferencePool.Release(bytes);
        var delta = DownloadAgentHelperUpdateLengthEventArgs.Create(length);
        DownloadAgentHelperUpdateLength?.Invoke(this, delta);
        ReferencePool.Release(delta);
    }

    public void Complete(long length)
    {
        var args = DownloadAgentHelperCompleteEventArgs.Create(length);
        DownloadAgentHelperComplete?.Invoke(this, args);
        ReferencePool.Release(args);
    }
}
