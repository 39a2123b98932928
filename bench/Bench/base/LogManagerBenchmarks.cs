using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using GameBase;
using Tolvane;

namespace Bench.Base;

/// <summary>
/// One engine log line copied into the log file outside the test build (date, message, UTF-8, XOR), against the plain
/// way of building the same entry (a new string, a new byte array and a new XORed copy per line). The stream is a
/// null stream, so the figures are the work of the entry itself and not of the disk.
/// </summary>
[MemoryDiagnoser]
public class LogManagerBenchmarks
{
    private const string Message = "网络连接成功 channel=lobby host=127.0.0.1:7001";
    private EngineHost _host = null!;
    private byte[] _key = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless(new EngineOptions { EchoLogToConsole = false, ResourcesFolder = ShippedResources() });
        FileOperate.SetFileAgent(new NativeFile());
        _key = BaseGameConst.LogKey;
        LogManager manager = LogManager.Instance!;
        manager.Init();
        manager.logStream = Stream.Null;

        // Past the first lines the test-build answer is cached and the entry buffers have their final size.
        for (int i = 0; i < 16; i++)
        {
            EngineLog.Info(Message);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        TolvaneEntry.Shutdown();
    }

    // The benchmark runs from a build folder of its own, without the app's resources beside it.
    private static string ShippedResources()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "src", "Shell", "Resources");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("The shell's Resources folder was not found above " + AppContext.BaseDirectory);
    }

    [Benchmark(Baseline = true)]
    public void NewBuffersPerLine()
    {
        string entry = DateTime.Now.ToString(CultureInfo.CurrentCulture) + " " + Message + "\n";
        byte[] bytes = Encoding.UTF8.GetBytes(entry);
        byte[] scrambled = Utility.Encryption.GetXorBytes(bytes, _key)!;
        Stream.Null.Write(scrambled, 0, scrambled.Length);
        Stream.Null.Flush();
    }

    [Benchmark]
    public void LogLineToFile() => EngineLog.Info(Message);
}
