namespace Engine.Tests.web;

/// <summary>Keeps every block it is handed, with the largest block and the threads that called it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "It holds a MemoryStream only, which owns nothing of the system's.")]
public sealed class RecordingReceiver : BodyReceiver
{
    private readonly MemoryStream _bytes = new();

    public RecordingReceiver(int bufferLength = 4096)
        : base(new byte[bufferLength])
    {
    }

    public byte[] Bytes => _bytes.ToArray();

    public int Blocks { get; private set; }

    public int LargestBlock { get; private set; }

    public HashSet<int> Threads { get; } = new();

    /// <summary>Called after each block; may abort the transfer or throw.</summary>
    public Action<RecordingReceiver>? AfterBlock { get; set; }

    protected override void OnBlock(int count)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        Blocks++;
        LargestBlock = Math.Max(LargestBlock, count);
        _bytes.Write(Buffer, 0, count);
        AfterBlock?.Invoke(this);
    }
}
