/*
 * Runs the DownloadManager over real HTTP against the local content server, inside the frames of
 * the engine host. A test queues downloads, lets RunUntil drive frames until the recorded events
 * meet a condition, and then compares three things: the events, the files on disk and the server's
 * request log. Faults added to the server cut, stall or refuse answers on purpose. The file agent
 * in FileOperate is shared by the process, so tests that switch to NativeFile put _files back at
 * the end.
 */
using Engine;
using GameBase;
using Tolvane;
using Tolvane.ContentHost;
using Tolvane.Download;

namespace Shell.Tests.Framework;

public sealed class DownloadManagerTests : HostedModuleTest, IClassFixture<ContentFixture>
{
    private const string Target = "pkg.bin";
    /// <summary>
    /// The module keeps unfinished bytes under the target's name plus ".download", and the
    /// validator under that name plus ".validator". The tests plant and look for files by these
    /// names, so they must match the module's.
    /// </summary>
    private const string Partial = "pkg.bin.download";
    private const string Medium = "/files/medium.bin";

    private readonly TestFileAgent _files = new();
    private readonly DownloadManager _manager;
    private readonly DownloadEvents _events;

    public DownloadManagerTests(ContentFixture content)
        : base(content)
    {
        FileOperate.SetFileAgent(_files);
        _manager = new DownloadManager();
        // The recorder subscribes before a test can add handlers of its own. An event is therefore
        // already recorded when a later handler throws.
        _events = new DownloadEvents(_manager);
    }

    /// <summary>
    /// This name hides the System.IO class inside the tests, which is why they write System.IO.File
    /// in full.
    /// </summary>
    private byte[] File => Content.Medium;

    private static int Length => ContentFixture.MediumLength;

    // The partial file of an earlier run of this download, with the validator of the answer it came from.
    private void PlantPartial(byte[] bytes)
    {
        _files.Write(Partial, bytes);
        // The validator has to be the one the server gives now. With none the module would start
        // over from zero, and with another the server would send the whole file instead of the
        // rest.
        _files.Write(Partial + ".validator", System.Text.Encoding.ASCII.GetBytes(ValidatorOf(Medium)));
    }

    /// <summary>
    /// Asks the server for the file's ETag with a HEAD request, then removes the trace of that
    /// request, so that the log holds only what the module asks afterwards. Call it once the served
    /// file has its final content.
    /// </summary>
    private string ValidatorOf(string path)
    {
        using (var http = new HttpClient())
        using (HttpResponseMessage answer = http.Send(new HttpRequestMessage(HttpMethod.Head, Content.Url(path))))
        {
            Assert.NotNull(answer.Headers.ETag);
            // The server may log the request after the client has its answer. Clearing without
            // this wait could leave the HEAD entry to appear later and break checks for a single
            // request.
            Content.Server.WaitUntilIdle(TimeSpan.FromSeconds(5));
            Content.Server.ClearRequestLog();
            return answer.Headers.ETag.ToString();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void A_fresh_download_asks_for_the_whole_file_and_puts_exactly_its_bytes_in_place()
    {
        var mine = new object();
        int id = _manager.AddDownload(Target, Content.Url(Medium), mine);

        RunUntil(() => _events.HasEnded(id), "the download");

        Assert.Equal((id, Target, 0L, mine), Assert.Single(_events.Starts));
        Assert.Equal((id, Target, (long)Length, mine), Assert.Single(_events.Successes));
        Assert.Equal(File, _files.Read(Target));
        Assert.False(_files.Has(Partial));
        Assert.Null(Assert.Single(Content.Server.RequestLog).Range);
        long[] lengths = _events.Updates.Select(u => u.CurrentLength).ToArray();
        Assert.Equal(Length, lengths[^1]);
        // Pairs each length with the next one. Every step must lie between 1 and 4096 bytes, so
        // the reported length never repeats or falls, and no update covers more than 4096 bytes.
        Assert.All(lengths.Zip(lengths.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 1, 4096));
        // The module has made three agents of its own. Other tests count on that number when they
        // fill or free all of them.
        Assert.Equal(["DownloadAgent0", "DownloadAgent1", "DownloadAgent2"], _manager._transform!.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_partial_file_of_1000_bytes_is_resumed_with_a_range_and_only_the_rest_travels()
    {
        PlantPartial(File[..1000]);

        int id = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(id), "the download");

        Assert.Equal(1000, Assert.Single(_events.Starts).CurrentLength);
        Assert.Equal(Length, Assert.Single(_events.Successes).CurrentLength);
        Assert.Equal(File, _files.Read(Target));
        RequestLogEntry request = Assert.Single(Content.Server.RequestLog);
        Assert.Equal("bytes=1000-", request.Range);
        // The count of bytes sent proves that the first 1000 were not transferred again, which the
        // finished file alone could not show.
        Assert.Equal(Length - 1000, request.BytesSent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resume_goes_on_only_from_the_same_file_and_a_file_replaced_under_its_name_arrives_whole(bool replaced)
    {
        const string name = "files/changing.bin";
        const int length = 3 * 1048576 + 4099;
        const int cut = 3 * 1048576 / 2;
        string served = Path.Combine(Content.Root, name);
        try
        {
            byte[] first = Content.Add(name, length, 31);
            // Only the first request is cut, at 1,572,864 of 3,149,827 bytes, so the second run
            // meets a server that answers normally.
            Content.Server.AddFault(HostFault.Drop(cut).FirstRequests(1));
            int broken = _manager.AddDownload(Target, Content.Url("/" + name));
            RunUntil(() => _events.HasEnded(broken), "the cut download");
            Assert.Equal(first[..cut], _files.Read(Partial));

            // The same name and length, other bytes and another time: only the validator tells the two apart.
            byte[] expected = first;
            if (replaced)
            {
                expected = Content.Add(name, length, 32);
                System.IO.File.SetLastWriteTimeUtc(served, System.IO.File.GetLastWriteTimeUtc(served).AddMinutes(1));
            }

            int resumed = _manager.AddDownload(Target, Content.Url("/" + name));
            RunUntil(() => _events.HasEnded(resumed), "the resumed download");

            Assert.Equal((long)length, _events.Successes.Single(s => s.SerialId == resumed).CurrentLength);
            Assert.Equal(expected, _files.Read(Target));
            RequestLogEntry request = Content.Server.RequestLog[^1];
            // The client sends the same kind of request in both cases: a range from the cut, with
            // the quoted validator in If-Range. The server decides. An unchanged file gives 206
            // and the remaining 1,576,963 bytes; a replaced one gives 200 and all 3,149,827.
            Assert.Equal($"bytes={cut}-", request.Range);
            Assert.StartsWith("\"", request.IfRange);
            Assert.Equal((replaced ? 200 : 206, replaced ? length : length - cut), (request.Status, request.BytesSent));
            // The target must be the sole file left, so neither the partial file nor its validator
            // outlives a success.
            Assert.Equal([Target], Directory.GetFiles(_files.Root).Select(Path.GetFileName));
        }
        finally
        {
            // The content fixture is shared by the tests of this class, so the changed file must
            // not stay behind for the others.
            System.IO.File.Delete(served);
        }
    }

    [Fact]
    public void A_partial_file_without_a_validator_beside_it_is_started_again_with_the_whole_file()
    {
        // Written directly rather than through PlantPartial, so that no validator lies beside it.
        _files.Write(Partial, File[..1000]);

        int id = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(id), "the download");

        Assert.Equal(0, Assert.Single(_events.Starts).CurrentLength);
        Assert.Equal(File, _files.Read(Target));
        RequestLogEntry request = Assert.Single(Content.Server.RequestLog);
        Assert.Equal((null, null, Length), (request.Range, request.IfRange, request.BytesSent));
    }

    [Fact]
    public void A_partial_file_past_2_GiB_resumes_from_its_true_length_through_the_data_folder_agent()
    {
        // Both files are sparse below the resume point, so only the served tail takes disk space.
        const long resumeAt = (2L << 30) + 12_345;
        string served = Path.Combine(Content.Root, "files", "huge.bin");
        string data = Host.App.PersistentDataFolder;
        try
        {
            using (var host = new FileStream(served, FileMode.Create))
            {
                host.SetLength(resumeAt);
                host.Seek(0, SeekOrigin.End);
                host.Write(File);
            }

            using (var partial = new FileStream(Path.Combine(data, Partial), FileMode.Create))
            {
                // SetLength alone gives the partial file its size. Its content reads as zeros,
                // just like the start of the served file, so the two match up to the resume point.
                partial.SetLength(resumeAt);
            }

            // The served file is complete and closed by now, so this validator belongs to its
            // final state. The call also empties the request log for the single-request check
            // below.
            System.IO.File.WriteAllText(Path.Combine(data, Partial + ".validator"), ValidatorOf("/files/huge.bin"));

            FileOperate.SetFileAgent(new NativeFile());
            int id = _manager.AddDownload(Target, Content.Url("/files/huge.bin"));
            RunUntil(() => _events.HasEnded(id), "the resumed download");

            Assert.Empty(_events.Failures);
            // The resume point is 2,147,495,993, above the int maximum of 2,147,483,647. A length
            // narrowed to int anywhere on this path would give another start, range or total.
            Assert.Equal(resumeAt, Assert.Single(_events.Starts).CurrentLength);
            Assert.Equal(resumeAt + Length, Assert.Single(_events.Successes).CurrentLength);
            RequestLogEntry request = Assert.Single(Content.Server.RequestLog);
            Assert.Equal($"bytes={resumeAt}-", request.Range);
            Assert.Equal(Length, request.BytesSent);
            using var target = new FileStream(Path.Combine(data, Target), FileMode.Open, FileAccess.Read);
            Assert.Equal(resumeAt + Length, target.Length);
            // Only the tail is read back, since everything before it is zeros and was never
            // transferred.
            var tail = new byte[Length];
            target.Seek(resumeAt, SeekOrigin.Begin);
            target.ReadExactly(tail);
            Assert.Equal(File, tail);
            Assert.False(System.IO.File.Exists(Path.Combine(data, Partial)));
        }
        finally
        {
            // The agent is put back before the cleanup, and the files in the data folder are
            // deleted by hand because disposing _files does not cover that folder.
            FileOperate.SetFileAgent(_files);
            System.IO.File.Delete(served);
            System.IO.File.Delete(Path.Combine(data, Partial));
            System.IO.File.Delete(Path.Combine(data, Partial + ".validator"));
            System.IO.File.Delete(Path.Combine(data, Target));
        }
    }

    [Theory]
    [InlineData(1048576)]
    [InlineData(10_007)]
    [InlineData(1000)]
    public void A_download_cut_mid_body_keeps_what_came_and_a_second_run_completes_it_exactly(int flushSize)
    {
        const int cut = 123_457;
        // The cut is no multiple of any tested flush size. With 10,007, twelve flushes make
        // 120,084 bytes and leave 3,373; with 1,048,576 the threshold is never reached. The
        // partial file must still hold all 123,457 bytes, so a failure has to write what is
        // pending.
        _manager.FlushSize = flushSize;
        Content.Server.AddFault(HostFault.Drop(cut).FirstRequests(1));

        int first = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(first), "the cut download");
        Assert.StartsWith("Body cut short: ", _events.FailureOf(first));
        Assert.Equal(File[..cut], _files.Read(Partial));
        Assert.False(_files.Has(Target));

        int second = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(second), "the resumed download");

        Assert.Equal((long)Length, _events.Successes.Single(s => s.SerialId == second).CurrentLength);
        Assert.Equal(File, _files.Read(Target));
        RequestLogEntry resumed = Content.Server.RequestLog[^1];
        Assert.Equal($"bytes={cut}-", resumed.Range);
        Assert.Equal(Length - cut, resumed.BytesSent);
    }

    [Fact]
    public void A_stall_of_five_seconds_of_unscaled_time_is_a_timeout_that_keeps_the_partial_file()
    {
        const int sent = 54_321;
        using ActiveFault stall = Content.Server.AddFault(HostFault.Stall(sent));
        int id = _manager.AddDownload(Target, Content.Url(Medium));
        // Waiting for exactly the bytes before the stall makes the silence start at a known point.
        RunUntil(() => _events.LatestLength(id) == sent, "the bytes before the stall");
        // With the scale at 0, scaled time stands still, so a timeout counted in it would never
        // come.
        FrameClock.Scale = 0f;

        // Four seconds and 0.9 s make 4.9 s, below the 5 s limit; the last frame takes the silence
        // to 5.1 s.
        Host.RunFrames(4, 1f);
        Host.RunFrame(0.9f);
        Assert.Empty(_events.Failures);
        Host.RunFrame(0.2f);

        Assert.Equal("Timeout", _events.FailureOf(id));
        Assert.Equal(File[..sent], _files.Read(Partial));
        Assert.False(_files.Has(Target));
        stall.Clear();
        // The server now goes on with its answer. Bytes that come after the timeout must not turn
        // the failed download into a success.
        Host.RunFrames(30, 0.016f);
        Assert.Empty(_events.Successes);
    }

    [Fact]
    public void A_refused_range_deletes_the_partial_file_and_the_next_run_starts_from_zero()
    {
        // The partial file is three bytes longer than the served one, so its range starts past the
        // end and the server answers 416. Keeping the file would bring the same refusal on every
        // later run.
        PlantPartial([.. File, 1, 2, 3]);

        int refused = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(refused), "the refusal");
        Assert.Equal("HTTP 416 Range Not Satisfiable", _events.FailureOf(refused));
        Assert.False(_files.Has(Partial));
        Assert.False(_files.Has(Target));

        int again = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(again), "the new download");

        Assert.Equal(File, _files.Read(Target));
        Assert.Null(Content.Server.RequestLog[^1].Range);
    }

    [Theory]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(500, "HTTP 500 Internal Server Error")]
    public void An_error_answer_is_never_written_to_the_partial_file(int status, string error)
    {
        // The planted bytes show both sides of the rule: the text of an error answer must not be
        // appended, and the failure must not cost the progress already made.
        PlantPartial(File[..1000]);
        Content.Server.AddFault(HostFault.Status(status));

        int id = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(id), "the failure");

        Assert.Equal(error, _events.FailureOf(id));
        Assert.Equal(File[..1000], _files.Read(Partial));
        Assert.False(_files.Has(Target));
    }

    [Fact]
    public void A_whole_file_sent_for_a_ranged_request_restarts_the_partial_file_instead_of_following_it()
    {
        PlantPartial(File[..1000]);
        // The server answers 200 with the whole file although a range was asked. Appending that to
        // the planted bytes would give Length + 1000 bytes with the beginning doubled.
        Content.Server.AddFault(HostFault.IgnoreRange());

        int id = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(id), "the download");

        Assert.Equal(File, _files.Read(Target));
        Assert.Equal(Length, Assert.Single(_events.Successes).CurrentLength);
        Assert.Equal(200, Content.Server.RequestLog[^1].Status);
    }

    [Fact]
    public void An_existing_target_is_replaced_only_by_a_completed_download()
    {
        byte[] old = [9, 8, 7];
        _files.Write(Target, old);
        // The first run fails and the second succeeds, so the old target can be checked in between
        // and must still be untouched.
        Content.Server.AddFault(HostFault.Status(500).FirstRequests(1));

        int failed = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(failed), "the failure");
        Assert.Equal(old, _files.Read(Target));

        int done = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(done), "the download");
        Assert.Equal(File, _files.Read(Target));
        Assert.Equal(["pkg.bin"], Directory.GetFiles(_files.Root).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(false, 1048576)]
    [InlineData(true, 1048576)]
    [InlineData(false, 10_007)]
    [InlineData(true, 10_007)]
    public void A_failed_write_fails_the_download_and_never_touches_the_old_target(bool torn, int flushSize)
    {
        var mainThreadErrors = new List<string>();
        LogCallback onLine = (message, _, kind) =>
        {
            if (kind == LogKind.Error)
            {
                mainThreadErrors.Add(message);
            }
        };
        EngineLog.MessageReceived += onLine;
        _manager.FlushSize = flushSize;
        byte[] old = [9, 8, 7];
        _files.Write(Target, old);
        PlantPartial(File[..1000]);
        // The two faults differ in what reaches the disk: a failed append writes nothing, while a
        // torn one leaves part of the bytes. That difference decides below whether the partial
        // file may be kept.
        _files.FailAppend = !torn;
        _files.TearAppend = torn;

        int id = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(id), "the failure");

        EngineLog.MessageReceived -= onLine;
        Assert.Equal("Can not write download file 'pkg.bin.download'.", _events.FailureOf(id));
        Assert.Empty(_events.Successes);
        Assert.Equal(old, _files.Read(Target));

        // The log file and the error report listen on the main thread only.
        Assert.Contains(mainThreadErrors, line => line.Contains("No space left on device"));
        if (torn)
        {
            // Bytes nobody can account for: that partial file is no sound base for a resume.
            Assert.False(_files.Has(Partial));
        }
        else
        {
            // Nothing was written, so the partial file is still a sound prefix.
            Assert.Equal(File[..1000], _files.Read(Partial));
        }
    }

    [Theory]
    [InlineData("every move")]
    [InlineData("the move of the new file")]
    public void A_failed_move_fails_the_download_and_the_old_target_survives(string which)
    {
        byte[] old = [9, 8, 7];
        _files.Write(Target, old);
        // In the second case moves of other names still work. If the old target is set aside
        // before the new file moves in, it has to be brought back when that second move fails.
        _files.FailMove = which == "every move" ? _ => true : name => name == Partial;

        int id = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(id), "the failure");

        Assert.StartsWith("Can not ", _events.FailureOf(id));
        Assert.Empty(_events.Successes);
        Assert.Equal(old, _files.Read(Target));
        // The transfer itself was complete, so its bytes stay in the partial file even though they
        // could not be put in place.
        Assert.Equal(File, _files.Read(Partial));
    }

    [Fact]
    public void With_every_agent_busy_waiting_downloads_start_by_priority_then_by_arrival()
    {
        // A stall at byte 0 holds the three agents without any data. The small file has another
        // path and is served normally.
        Content.Server.AddFault(HostFault.Stall(0).ForPath(Medium));
        int[] busy = Enumerable.Range(0, 3).Select(i => _manager.AddDownload("busy" + i, Content.Url(Medium))).ToArray();
        // This frame gives the three agents their work, so the downloads added next have to wait.
        Host.RunFrame(0.016f);
        int low1 = _manager.AddDownload("low1", Content.Url("/files/small.bin"), 0);
        int high = _manager.AddDownload("high", Content.Url("/files/small.bin"), 9);
        int low2 = _manager.AddDownload("low2", Content.Url("/files/small.bin"), 0);

        // Each removal frees one agent and the following frame lets one waiting download take it.
        // The start order therefore shows the queue order: priority 9 first, then the two with
        // priority 0 as they were added.
        foreach (int id in busy)
        {
            Assert.True(_manager.RemoveDownload(id));
            Host.RunFrame(0.016f);
        }

        Assert.Equal(busy.Concat([high, low1, low2]), _events.StartOrder);
        RunUntil(() => _events.Successes.Count == 3, "the three small downloads");
        Assert.All(["low1", "high", "low2"], name => Assert.Equal(Content.Small, _files.Read(name)));
    }

    [Fact]
    public void Removing_a_running_download_raises_nothing_and_leaves_its_bytes_for_a_resume()
    {
        const int sent = 77_777;
        using ActiveFault stall = Content.Server.AddFault(HostFault.Stall(sent).FirstRequests(1));
        int id = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.LatestLength(id) == sent, "the bytes before the stall");

        Assert.True(_manager.RemoveDownload(id));

        Assert.Equal(3, _manager.FreeAgentCount);
        // Checked directly after the removal with no frame in between, so RemoveDownload itself
        // must have written the received bytes.
        Assert.Equal(File[..sent], _files.Read(Partial));
        // Ten seconds are twice the timeout, so a removed download that was still being timed
        // would report a failure here.
        Host.RunFrames(10, 1f);
        Assert.Equal(0, _events.Ended);

        int again = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(again), "the resumed download");
        Assert.Equal(File, _files.Read(Target));
        Assert.Equal($"bytes={sent}-", Content.Server.RequestLog[^1].Range);
    }

    [Fact]
    public void A_throwing_success_handler_never_leaves_its_agent_stuck()
    {
        _manager.DownloadSuccess += (_, _) => throw new InvalidOperationException("handler broke");

        // Four downloads are one more than there are agents. If each throwing handler cost one
        // agent, the fourth would find none left; the wait for three free agents would already
        // fail on the first.
        for (int i = 0; i < 4; i++)
        {
            int id = _manager.AddDownload("copy" + i, Content.Url("/files/small.bin"));
            RunUntil(() => _events.HasEnded(id), "download " + (i + 1));
            RunUntil(() => _manager.FreeAgentCount == 3, "the agent to be freed");
        }

        Assert.Equal(4, Logs.Messages(LogKind.Exception).Count(m => m.Contains("handler broke")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_handler_that_throws_fails_that_download_once_and_every_agent_still_works(bool failureHandlerThrowsToo)
    {
        // The handler cannot be told apart once added, so this flag switches it off for the second
        // half of the test.
        bool broken = true;
        _manager.DownloadStart += (_, _) =>
        {
            if (broken)
            {
                throw new InvalidOperationException("start broke");
            }
        };
        if (failureHandlerThrowsToo)
        {
            _manager.DownloadFailure += (_, _) => throw new InvalidOperationException("failure handler broke");
        }

        int failing = _manager.AddDownload(Target, Content.Url(Medium));
        // A few frames are enough because the start fails before any request goes out, which the
        // empty request log confirms.
        Host.RunFrames(3, 0.016f);

        (int serialId, string path, string error) = Assert.Single(_events.Failures);
        Assert.Equal((failing, Target), (serialId, path));
        Assert.Contains("start broke", error);
        // This also passes on an empty list: it does not demand a recorded start, only that none
        // belongs to another download.
        Assert.All(_events.Starts, s => Assert.Equal((failing, Target), (s.SerialId, s.Path)));
        Assert.Equal((3, 0), (_manager.FreeAgentCount, _manager.WaitingTaskCount));
        Assert.Empty(Content.Server.RequestLog);
        Assert.False(_files.Has(Target));

        broken = false;
        // Three downloads at once need all three agents, so one left unusable would show up as
        // work that is not shared out as before.
        int[] later = Enumerable.Range(0, 3).Select(i => _manager.AddDownload("later" + i, Content.Url(Medium))).ToArray();
        RunUntil(() => later.All(_events.HasEnded), "the later downloads");

        // The downloads may finish in any order, so the ids are sorted before they are compared.
        Assert.Equal(later, _events.Successes.Select(s => s.SerialId).Order());
        Assert.All(later.Select((_, i) => "later" + i), name => Assert.Equal(File, _files.Read(name)));
        Assert.Single(_events.Failures);
    }

    [Fact]
    public void A_finished_download_is_reported_in_the_modules_update_and_frees_its_agent_for_the_next_file_in_that_frame()
    {
        var successes = new Dictionary<int, (int Frame, bool InUpdate)>();
        var startFrames = new Dictionary<int, int>();
        _manager.DownloadSuccess += (_, e) => successes[e.SerialId] = (FrameClock.FrameCount, InModuleUpdate);
        _manager.DownloadStart += (_, e) => startFrames[e.SerialId] = FrameClock.FrameCount;
        // Three agents take the first three, and the fourth has to wait until one of them is
        // freed.
        int[] ids = Enumerable.Range(0, 4).Select(i => _manager.AddDownload("small" + i, Content.Url("/files/small.bin"))).ToArray();

        RunUntil(() => ids.All(_events.HasEnded), "the four downloads");

        Assert.Equal(4, successes.Count);
        // The pool frees an agent in the module's update. A body whose last byte came in the frame's task pump (after
        // that update, as on a busy machine) frees its agent in the next frame's update; one seen by the update frees
        // it at once.
        (int frame, bool inUpdate) = ids.Take(3).Select(id => successes[id]).MinBy(s => (s.Frame, s.InUpdate ? 0 : 1));
        // If the earliest success came in frame 12 during the update, the fourth download starts
        // in frame 12; if it came in that frame's task pump, it starts in 13. Within one frame the
        // selection above prefers a success seen in the update, since that one frees its agent
        // first.
        Assert.Equal(inUpdate ? frame : frame + 1, startFrames[ids[3]]);
        Assert.All(ids.Select(i => "small" + Array.IndexOf(ids, i)), name => Assert.Equal(Content.Small, _files.Read(name)));
    }

    [Fact]
    public void Every_file_agent_call_of_a_4_MiB_download_comes_from_the_main_thread()
    {
        byte[] large = Content.Add("files/large.bin", 4 * 1048576 + 17, 31);

        int id = _manager.AddDownload(Target, Content.Url("/files/large.bin"));
        RunUntil(() => _events.HasEnded(id), "the download");

        Assert.Equal(large, _files.Read(Target));
        // The file agent notes calls made from other threads. The body spans several MiB, so
        // writes during the transfer are covered as well as the final move.
        Assert.Empty(_files.OffMainThread);
    }

    [Theory]
    [InlineData(1048576)]
    [InlineData(10_007)]
    public void The_partial_file_on_disk_is_never_more_than_64_KiB_behind_the_reported_length(int flushSize)
    {
        byte[] large = Content.Add("files/large.bin", 3 * 1048576 + 4_321, 29);
        string partial = Path.Combine(Host.App.PersistentDataFolder, Partial);
        FileOperate.SetFileAgent(new NativeFile());
        // The larger flush size is 16 times the allowed lag of 64 KiB, so the limit has to hold
        // whatever FlushSize says.
        _manager.FlushSize = flushSize;
        long behind = 0;
        // A new FileInfo is made for each update because an instance keeps the length it first
        // read. The largest gap seen is kept.
        _manager.DownloadUpdate += (_, e) => behind = Math.Max(behind, e.CurrentLength - new FileInfo(partial).Length);
        try
        {
            int id = _manager.AddDownload(Target, Content.Url("/files/large.bin"));
            RunUntil(() => _events.HasEnded(id), "the download");

            Assert.Equal(large, System.IO.File.ReadAllBytes(Path.Combine(Host.App.PersistentDataFolder, Target)));
            Assert.InRange(behind, 0, 65536);
        }
        finally
        {
            FileOperate.SetFileAgent(_files);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Success_comes_in_the_frame_that_hands_over_the_last_byte_paused_or_not(bool paused)
    {
        byte[] large = Content.Add("files/large.bin", 3 * 1048576 + 4_321, 37);
        FileOperate.SetFileAgent(new NativeFile());
        int lastByteFrame = -1;
        int successFrame = -1;
        // CurrentLength is a running total, so the frame is noted only when it reaches the full
        // size; otherwise the old value stays.
        _manager.DownloadUpdate += (_, e) => lastByteFrame = e.CurrentLength == large.Length ? FrameClock.FrameCount : lastByteFrame;
        _manager.DownloadSuccess += (_, _) => successFrame = FrameClock.FrameCount;
        try
        {
            int id = _manager.AddDownload(Target, Content.Url("/files/large.bin"));
            RunUntil(() => _events.Starts.Count == 1, "the start");
            // The pause comes after the start, so that a transfer already under way is what gets
            // tested.
            _manager.Paused = paused;
            RunUntil(() => _events.HasEnded(id), "the download");

            Assert.Empty(_events.Failures);
            Assert.Equal(lastByteFrame, successFrame);
        }
        finally
        {
            FileOperate.SetFileAgent(_files);
        }
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. A name added here without its own
    /// arm would fall through to the GetDownloadInfo call and test nothing new.
    /// </summary>
    public static TheoryData<string> ListenerCalls => new()
    {
        "AddDownloadAgentHelper", "AddDownload", "RemoveDownload", "RemoveDownloads", "RemoveAllDownloads", "Paused",
        "GetAllDownloadInfos", "GetDownloadInfo",
    };

    [Theory]
    [MemberData(nameof(ListenerCalls))]
    public void A_success_listener_may_call_any_member_of_the_module_and_the_frame_goes_on(string call)
    {
        bool called = false;
        _manager.DownloadSuccess += (_, e) =>
        {
            // The listener acts on the first success only. Otherwise the download it adds in the
            // AddDownload case would succeed too and queue another one, without end.
            if (called)
            {
                return;
            }

            called = true;
            _ = call switch
            {
                "AddDownloadAgentHelper" => Run(() => _manager.AddDownloadAgentHelper(new ScriptedDownloadHelper())),
                "AddDownload" => _manager.AddDownload("again.bin", Content.Url("/files/small.bin")),
                "RemoveDownload" => _manager.RemoveDownload(e.SerialId) ? 1 : 0,
                "RemoveDownloads" => _manager.RemoveDownloads(null),
                "RemoveAllDownloads" => _manager.RemoveAllDownloads(),
                "Paused" => Run(() => _manager.Paused = !_manager.Paused),
                "GetAllDownloadInfos" => _manager.GetAllDownloadInfos().Length,
                _ => _manager.GetDownloadInfo(e.SerialId).IsValid ? 1 : 0,
            };
        };

        int first = _manager.AddDownload("first.bin", Content.Url("/files/small.bin"));
        RunUntil(() => _events.HasEnded(first), "the first download");
        // The Paused case leaves the module paused, which must be undone before the next download
        // is queued.
        _manager.Paused = false;
        int next = _manager.AddDownload("next.bin", Content.Url("/files/small.bin"));
        RunUntil(() => _events.HasEnded(next), "a download after the listener's call");

        Assert.True(called);
        Assert.Empty(Logs.Messages(LogKind.Exception));
        Assert.Equal(Content.Small, _files.Read("next.bin"));
        // Compared with the total instead of 3, because the AddDownloadAgentHelper case adds an
        // agent.
        Assert.Equal(_manager.TotalAgentCount, _manager.FreeAgentCount + _manager.WorkingAgentCount);
    }

    [Fact]
    public void The_hosts_transfer_budget_spreads_a_fast_body_over_frames_and_the_file_still_arrives_whole()
    {
        // One tick is 100 ns, so the budget is used up almost at once and a frame passes on little
        // more than the least it can.
        Host.TransferBudget.PerFrame = TimeSpan.FromTicks(1);
        var bytesByFrame = new Dictionary<int, long>();
        long last = 0;
        _manager.DownloadUpdate += (_, e) =>
        {
            // The event carries the total so far. Subtracting the previous total gives the bytes
            // of this update, which are summed per frame.
            bytesByFrame[FrameClock.FrameCount] = bytesByFrame.GetValueOrDefault(FrameClock.FrameCount) + e.CurrentLength - last;
            last = e.CurrentLength;
        };

        int id = _manager.AddDownload(Target, Content.Url(Medium));
        RunUntil(() => _events.HasEnded(id), "the download");

        Assert.Equal(File, _files.Read(Target));
        Assert.All(bytesByFrame.Values, bytes => Assert.InRange(bytes, 1, 65536));
    }

    /// <summary>
    /// Gives calls without a result a value, since each arm of the switch expression above must
    /// yield one.
    /// </summary>
    private static int Run(Action action)
    {
        action();
        return 0;
    }

    [Fact]
    public void An_empty_file_downloads_to_an_empty_target()
    {
        Content.Add("files/empty.bin", 0, 1);

        int id = _manager.AddDownload(Target, Content.Url("/files/empty.bin"));
        RunUntil(() => _events.HasEnded(id), "the download");

        Assert.Equal(0, Assert.Single(_events.Successes).CurrentLength);
        Assert.Empty(_files.Read(Target));
    }

    [Fact]
    public void Bad_input_fails_with_a_clear_text_and_loses_nothing_on_disk()
    {
        _files.Write("keep.bin", [1, 2, 3]);

        // The bad address is aimed at a file that already exists, so the test also shows that the
        // failure leaves that file alone.
        int badUri = _manager.AddDownload("keep.bin", "no address");
        int badPath = _manager.AddDownload("no-folder/pkg.bin", Content.Url(Medium));
        RunUntil(() => _events.Ended == 2, "both failures");

        Assert.Equal("Invalid URL 'no address'.", _events.FailureOf(badUri));
        Assert.Equal("Can not write download file 'no-folder/pkg.bin.download'.", _events.FailureOf(badPath));
        Assert.Equal([1, 2, 3], _files.Read("keep.bin"));
        // File system entries include folders, so this also shows that the missing folder was not
        // created for the failed write.
        Assert.Equal(["keep.bin"], Directory.GetFileSystemEntries(_files.Root).Select(Path.GetFileName));
    }

    /// <summary>
    /// The second path looks as if it stays inside: "sub/.." cancels out and the next ".." leaves
    /// the folder. The path must be resolved before it is judged, not just checked for how it
    /// begins.
    /// </summary>
    [Theory]
    [InlineData("../escape.bin")]
    [InlineData("sub/../../escape.bin")]
    [InlineData("/tmp/escape.bin")]
    public void A_target_outside_the_data_folder_is_refused_before_any_request_with_the_reason(string path)
    {
        FileOperate.SetFileAgent(new NativeFile());
        try
        {
            int id = _manager.AddDownload(path, Content.Url("/files/small.bin"));
            // The refusal needs no answer from the server, so a fixed few frames suffice. No start
            // event may be raised either.
            Host.RunFrames(3, 0.016f);

            Assert.Equal($"Download path '{path}' is outside the data folder.", _events.FailureOf(id));
            Assert.Empty(_events.Starts);
            Assert.Empty(Content.Server.RequestLog);
            Assert.Equal(3, _manager.FreeAgentCount);
        }
        finally
        {
            FileOperate.SetFileAgent(_files);
        }
    }

    [Theory]
    [InlineData("", "http://127.0.0.1/a", "Download path is invalid.")]
    [InlineData(null, "http://127.0.0.1/a", "Download path is invalid.")]
    [InlineData("a.bin", "", "Download uri is invalid.")]
    [InlineData("a.bin", null, "Download uri is invalid.")]
    public void Queueing_refuses_an_empty_path_or_address(string? path, string? uri, string error)
    {
        // These inputs are refused by an exception at the call, not by a failure event later, and
        // nothing enters the queue. The exclamation marks only quiet the compiler; null still
        // reaches the method.
        var refused = Assert.Throws<TolvaneException>(() => _manager.AddDownload(path!, uri!));

        Assert.Equal(error, refused.Message);
        Assert.Equal(0, _manager.WaitingTaskCount);
    }
}
