/*
 * Drives a DownloadManager with one agent by hand and checks its timeout, resume, failure and
 * speed behaviour. AddDownload only queues a transfer; the next Update hands it to the agent,
 * which asks the ScriptedDownloadHelper, so the tests call Update once before they deliver
 * anything. From then on Block and Complete play the server's part, and the seconds passed to
 * Update are the clock. Results are read from the events copied by DownloadEvents, from the
 * requests the helper noted and from the files left in the TestFileAgent.
 */
using Tolvane;
using Tolvane.Download;

namespace Shell.Tests.Framework;

/// <summary>The download module over a helper driven by hand, without an engine host: time moves only by the updates given.</summary>
public sealed class DownloadAgentTests : FrameworkTest
{
    private readonly TestFileAgent _files = new();
    private readonly ScriptedDownloadHelper _helper = new();
    private readonly DownloadManager _manager;
    private readonly DownloadEvents _events;

    public DownloadAgentTests()
    {
        // FileOperate holds one file agent for the whole process, so it is pointed at this test's
        // files before the manager can touch any.
        FileOperate.SetFileAgent(_files);
        _manager = new DownloadManager();
        _manager.AddDownloadAgentHelper(_helper);
        _events = new DownloadEvents(_manager);
    }

    public override void Dispose()
    {
        base.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void A_transfer_that_keeps_delivering_is_never_cut_however_long_it_runs()
    {
        int id = _manager.AddDownload("slow.bin", "http://127.0.0.1/slow.bin");
        _manager.Update(0.016f, 0.016f);

        // Each silence lasts 4.5 s, just under the 5 s limit, yet the whole transfer takes 450 s.
        // It passes only if a block restarts the timeout. 100 blocks of 100 bytes give the 10,000
        // reported below.
        for (int i = 0; i < 100; i++)
        {
            _helper.Block(100);
            _manager.Update(4.5f, 4.5f);
        }

        _helper.Complete(10_000);
        Assert.Empty(_events.Failures);
        Assert.Equal((id, 10_000L), (_events.Successes.Single().SerialId, _events.Successes[0].CurrentLength));
        Assert.Equal(10_000, _files.Read("slow.bin").Length);
    }

    [Fact]
    public void Blocks_that_disagree_with_the_reported_length_fail_the_download_once_and_free_the_agent()
    {
        int id = _manager.AddDownload("odd.bin", "http://127.0.0.1/odd.bin");
        _manager.Update(0.016f, 0.016f);
        _helper.Block(1000);

        // 1000 bytes arrived but 1500 are reported, so the first call must fail the download. The
        // second call and the update show that a repeated end raises no further event.
        _helper.Complete(1500);
        _helper.Complete(1500);
        _manager.Update(0.016f, 0.016f);

        Assert.Equal((id, "Internal download error."), (Assert.Single(_events.Failures).SerialId, _events.Failures[0].Error));
        Assert.Empty(_events.Successes);
        Assert.Equal(1, _manager.FreeAgentCount);
        Assert.False(_files.Has("odd.bin.download"));
        Assert.False(_files.Has("odd.bin"));
    }

    [Fact]
    public void While_paused_a_silent_download_does_not_time_out_and_blocks_still_land()
    {
        int id = _manager.AddDownload("p.bin", "http://127.0.0.1/p.bin");
        _manager.Update(0.016f, 0.016f);
        _manager.Paused = true;

        // A minute of silence under pause must not count. After the pause 4.9 s stay below the 5 s
        // limit, and 0.2 s more make 5.1 s and the timeout.
        _manager.Update(60f, 60f);
        _helper.Block(10);
        _manager.Paused = false;
        _manager.Update(4.9f, 4.9f);
        Assert.Empty(_events.Failures);
        _manager.Update(0.2f, 0.2f);

        Assert.Equal((id, "Timeout"), (Assert.Single(_events.Failures).SerialId, _events.Failures[0].Error));
        Assert.Equal(10, _files.Read("p.bin.download").Length);
    }

    [Fact]
    public void The_speed_of_3000_bytes_every_half_second_is_about_6000_bytes_per_second()
    {
        _manager.AddDownload("speed.bin", "http://127.0.0.1/speed.bin");
        _manager.Update(0.016f, 0.016f);

        // 3000 bytes per 0.5 s are 6000 bytes per second. The accepted range allows 10 percent
        // either way, because the value depends on how the records fall into the counted interval.
        for (int i = 0; i < 24; i++)
        {
            _helper.Block(3000);
            _manager.Update(0.5f, 0.5f);
        }

        Assert.InRange(_manager.CurrentSpeed, 5400f, 6600f);
    }

    [Fact]
    public void A_resumed_start_asks_the_helper_from_the_length_of_the_partial_file_if_it_is_still_the_same_file()
    {
        _files.Write("r.bin.download", new byte[1000]);
        _files.Write("r.bin.download.validator", "\"v1\""u8.ToArray());

        _manager.AddDownload("r.bin", "http://127.0.0.1/r.bin");
        _manager.Update(0.016f, 0.016f);

        Assert.Equal(("http://127.0.0.1/r.bin", 1000L), Assert.Single(_helper.Asked));
        Assert.Equal("\"v1\"", Assert.Single(_helper.AskedValidators));
        Assert.Equal(1000, Assert.Single(_events.Starts).CurrentLength);
    }

    [Theory]
    [InlineData("\"v1\"", true)]
    [InlineData("Tue, 15 Nov 1994 12:45:26 GMT", true)]
    [InlineData(null, false)]
    public void A_partial_file_resumes_only_when_its_answer_left_a_validator_beside_it(string? answered, bool resumes)
    {
        _manager.AddDownload("v.bin", "http://127.0.0.1/v.bin");
        _manager.Update(0.016f, 0.016f);
        _helper.Block(1000, position: 0, validator: answered);
        // A silence of exactly 5 s is already a timeout. It ends the first run and leaves the 1000
        // bytes for the second.
        _manager.Update(5f, 5f);
        Assert.Equal("Timeout", Assert.Single(_events.Failures).Error);

        _manager.AddDownload("v.bin", "http://127.0.0.1/v.bin");
        _manager.Update(0.016f, 0.016f);

        // No block was delivered in the second run, so these checks show what the start itself
        // decided: with a validator it asks from 1000, without one it deletes the partial file and
        // asks from 0.
        Assert.Equal(resumes ? 1000 : 0, _helper.Asked[^1].From);
        Assert.Equal(answered, _helper.AskedValidators[^1]);
        Assert.Equal(resumes, _files.Has("v.bin.download"));
    }

    [Theory]
    [InlineData("\"v1\"", true)]
    [InlineData(null, true)]
    [InlineData("\"v2\"", false)]
    public void A_resumed_answer_that_names_another_file_than_the_partial_files_is_refused_with_the_partial_file(string? answered, bool kept)
    {
        _files.Write("s.bin.download", new byte[1000]);
        _files.Write("s.bin.download.validator", "\"v1\""u8.ToArray());

        _manager.AddDownload("s.bin", "http://127.0.0.1/s.bin");
        _manager.Update(0.016f, 0.016f);
        // The planted validator is "v1". An answer with the same one, or with none, is appended,
        // giving 1000 + 24 = 1024 bytes; "v2" means the served file has changed, and joining the
        // two would mix different files.
        _helper.Block(24, position: 1000, validator: answered);
        _helper.Complete(24);

        if (kept)
        {
            Assert.Equal(1024, Assert.Single(_events.Successes).CurrentLength);
            Assert.Equal(1024, _files.Read("s.bin").Length);
        }
        else
        {
            Assert.Contains("another file", Assert.Single(_events.Failures).Error);
            Assert.False(_files.Has("s.bin"));
            Assert.False(_files.Has("s.bin.download"));
        }

        Assert.False(_files.Has("s.bin.download.validator"));
    }

    [Fact]
    public void An_agent_with_only_the_thirteen_operations_resumes_and_completes_a_download()
    {
        // The wrapper works on the same _files, so what is planted and read directly there is what
        // the manager sees through it.
        FileOperate.SetFileAgent(new ThirteenMemberAgent(_files));
        _files.Write("t.bin.download", new byte[1000]);
        _files.Write("t.bin.download.validator", "\"v1\""u8.ToArray());

        _manager.AddDownload("t.bin", "http://127.0.0.1/t.bin");
        _manager.Update(0.016f, 0.016f);
        _helper.Block(24);
        _helper.Complete(24);

        Assert.Equal(1000, Assert.Single(_helper.Asked).From);
        Assert.Equal(1024, Assert.Single(_events.Successes).CurrentLength);
        Assert.Equal(1024, _files.Read("t.bin").Length);
    }

    [Fact]
    public void An_empty_partial_file_is_started_over_without_a_range()
    {
        _files.Write("e.bin.download", []);

        _manager.AddDownload("e.bin", "http://127.0.0.1/e.bin");
        _manager.Update(0.016f, 0.016f);

        // Zero bytes give nothing to resume from, so the request starts at 0 and the empty file is
        // removed by the start.
        Assert.Equal(0, Assert.Single(_helper.Asked).From);
        Assert.False(_files.Has("e.bin.download"));
    }
}
