/*
 * Checks that the static FileOperate facade hands calls to the installed agent and returns its
 * answers. A recording agent turns each call into a line of text, which the tests compare with the
 * expected lines. Constructing the test class installs a fresh agent over the current one, and
 * Dispose puts the earlier one back, so an instance made by hand must be disposed before the outer
 * test goes on.
 */
using Engine;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class FileOperateTests : FrameworkTest
{
    private readonly RecordingAgent _agent = new();

    public FileOperateTests() => FileOperate.SetFileAgent(_agent);

    [Fact]
    public void WriteAllLines_logs_the_name_at_debug_level_before_the_agent_writes()
    {
        Log.level = TolvaneLogLevel.Debug;
        // The hook runs inside the agent's call, so it sees the log as it stands at that moment; a
        // check made after the call could not show which came first.
        _agent.OnCall = () => Assert.Contains("WriteAllLines:a.txt", Logs.Messages(LogKind.Log));

        FileOperate.WriteAllLines("a.txt", ["x"]);

        Assert.Equal(["WriteAllLines a.txt"], _agent.Calls);
    }

    [Fact]
    public void Operations_reach_the_agent_unchanged_and_return_its_answers()
    {
        _agent.Length = 42;
        FileOperate.AppendData("f", new byte[9], 3, 4);
        FileOperate.Move("a", "b");

        Assert.Equal(42, FileOperate.GetLength("f"));
        // RecordingAgent defines no long-length member, so this query also ends in its GetLength,
        // which is why "GetLength f" is expected twice.
        Assert.Equal(42L, FileOperate.GetLongLength("f"));
        Assert.Equal(["AppendData f 3 4", "Move a b", "GetLength f", "GetLength f"], _agent.Calls);
    }

    [Fact]
    public void Without_an_agent_the_facade_says_so()
    {
        // Installing null is accepted; the exception comes only when an operation is used.
        FileOperate.SetFileAgent(null!);
        Assert.Equal("File agent is invalid.", Assert.Throws<TolvaneException>(() => FileOperate.Exists("x")).Message);
    }

    [Fact]
    public void A_test_that_replaced_the_agent_puts_back_the_one_it_found()
    {
        IFileAgent? found = FileOperate.FileAgent;
        Assert.Same(_agent, found);

        // The second instance replaces the agent in its constructor and its test then sets null,
        // so Dispose has to restore what was found at construction, not the latest value.
        var inner = new FileOperateTests();
        Assert.NotSame(found, FileOperate.FileAgent);
        inner.Without_an_agent_the_facade_says_so();
        inner.Dispose();

        Assert.Same(found, FileOperate.FileAgent);
    }

    private sealed class RecordingAgent : IFileAgent
    {
        public List<string> Calls { get; } = new();

        public Action? OnCall { get; set; }

        public int Length { get; set; }

        public bool Exists(string filename) => Record($"Exists {filename}", false);

        public void AppendData(string filename, byte[] bytes, int begin, int length) => Record($"AppendData {filename} {begin} {length}", 0);

        public void AppendAllText(string filename, string value) => Record($"AppendAllText {filename}", 0);

        public void AppendAllData(string filename, byte[] value) => Record($"AppendAllData {filename}", 0);

        public void WriteAllText(string filename, string value) => Record($"WriteAllText {filename}", 0);

        public void WriteAllData(string filename, byte[] value) => Record($"WriteAllData {filename}", 0);

        public void WriteAllLines(string filename, string[] lines) => Record($"WriteAllLines {filename}", 0);

        public byte[]? ReadAllData(string filename) => Record<byte[]?>($"ReadAllData {filename}", null);

        public string? ReadAllText(string filename) => Record<string?>($"ReadAllText {filename}", null);

        public string[]? ReadAllLines(string filename) => Record<string[]?>($"ReadAllLines {filename}", null);

        public void Delete(string filename) => Record($"Delete {filename}", 0);

        public void Move(string sourcefilename, string destfileName) => Record($"Move {sourcefilename} {destfileName}", 0);

        public int GetLength(string filename) => Record($"GetLength {filename}", Length);

        /// <summary>
        /// The hook runs before the call is added, so a failed assertion in it leaves the call
        /// unrecorded. Members that return void pass a 0 that is dropped.
        /// </summary>
        private T Record<T>(string call, T answer)
        {
            OnCall?.Invoke();
            Calls.Add(call);
            return answer;
        }
    }
}
