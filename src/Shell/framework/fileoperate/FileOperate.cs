namespace Tolvane;

/// <summary>
/// Static file facade: every operation goes unchanged to the installed <see cref="IFileAgent"/>. The launcher installs
/// the agent first thing at start-up; using the facade before that is a programming error.
/// </summary>
public static class FileOperate
{
    private static IFileAgent? m_FileAgent;

    /// <summary>Installs the agent, replacing any earlier one.</summary>
    public static void SetFileAgent(IFileAgent fileAgent) => m_FileAgent = fileAgent;

    /// <summary>The installed agent, or null before the launcher installs one.</summary>
    internal static IFileAgent? FileAgent => m_FileAgent;

    public static bool Exists(string filename) => Agent.Exists(filename);

    public static void AppendData(string filename, byte[] bytes, int begin, int length) =>
        Agent.AppendData(filename, bytes, begin, length);

    public static void AppendAllText(string filename, string value) => Agent.AppendAllText(filename, value);

    public static void AppendAllData(string filename, byte[] value) => Agent.AppendAllData(filename, value);

    public static void WriteAllText(string filename, string value) => Agent.WriteAllText(filename, value);

    public static void WriteAllData(string filename, byte[] value) => Agent.WriteAllData(filename, value);

    public static void WriteAllLines(string filename, string[] lines)
    {
        IFileAgent agent = Agent;
        Log.Debug("WriteAllLines:" + filename);
        agent.WriteAllLines(filename, lines);
    }

    public static byte[]? ReadAllData(string filename) => Agent.ReadAllData(filename);

    public static string? ReadAllText(string filename) => Agent.ReadAllText(filename);

    public static string[]? ReadAllLines(string filename) => Agent.ReadAllLines(filename);

    public static void Delete(string filename) => Agent.Delete(filename);

    public static void Move(string sourcefilename, string destfileName) => Agent.Move(sourcefilename, destfileName);

    public static int GetLength(string filename) => Agent.GetLength(filename);

    /// <summary>The file's size as a 64-bit number (see <see cref="IFileAgent.GetLongLength"/>); what a resume past 2 GiB needs.</summary>
    public static long GetLongLength(string filename) => Agent.GetLongLength(filename);

    private static IFileAgent Agent => m_FileAgent ?? throw new TolvaneException("File agent is invalid.");
}
