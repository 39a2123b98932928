using Tolvane;
using Tolvane.Download;

namespace Shell.Tests.Framework;

/// <summary>A download helper that a test drives by hand: it records what was asked and raises what the test says.</summary>
public sealed class ScriptedDownloadHelper : IRangeValidatingDownloadAgentHelper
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

    /// <summary>The If-Range validator of each ask, null for an unconditional one.</summary>
    public List<string?> AskedValidators { get; } = new();

    public int Resets { get; private set; }

    public void Download(string downloadUri, object? userData) => Ask(downloadUri, 0, null);

    public void Download(string downloadUri, long fromPosition, object? userData) => Ask(downloadUri, fromPosition, null);

    public void Download(string downloadUri, long fromPosition, long toPosition, object? userData) => Ask(downloadUri, fromPosition, null);

    public void Download(string downloadUri, long fromPosition, string validator, object? userData) => Ask(downloadUri, fromPosition, validator);

    public void Reset() => Resets++;

    private void Ask(string uri, long from, string? validator)
    {
        Asked.Add((uri, from));
        AskedValidators.Add(validator);
    }

    /// <summary>
    /// Raises one block of <paramref name="length"/> bytes of the value <paramref name="fill"/>, placed at
    /// <paramref name="position"/> (-1: not told) by an answer that <paramref name="validator"/> identifies.
    /// </summary>
    public void Block(int length, byte fill = 0x5A, long position = -1, string? validator = null)
    {
        Array.Fill(_buffer, fill, 0, length);
        var bytes = DownloadAgentHelperUpdateBytesEventArgs.Create(_buffer, 0, length, position, validator);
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
