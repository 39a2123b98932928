/*
 * Drives a web request manager through a headless host and checks what it reports for real HTTP
 * traffic. A test queues requests, runs frames by hand or until a condition holds, then reads the
 * recorded events, agent counts and server logs. The content host supplies files and injected
 * faults such as stalls, while a raw server is used where the bytes sent or the TLS handshake
 * matter. The manager has three agents, so tests that need a queue, or proof that no agent is
 * lost, use four or more requests. Timeouts follow the frame lengths passed in, so no test waits
 * real seconds for them.
 */
using System.Text;
using Engine;
using Tolvane;
using Tolvane.ContentHost;
using Tolvane.WebRequest;
using TaskStatus = Tolvane.TaskStatus;

namespace Shell.Tests.Framework;

public sealed class WebRequestManagerTests : HostedModuleTest, IClassFixture<ContentFixture>
{
    private readonly WebRequestManager _manager;
    private readonly WebRequestEvents _events;

    public WebRequestManagerTests(ContentFixture content)
        : base(content)
    {
        // The base constructor has already started the host and its module driver. The recorder
        // subscribes before any handler a test adds, so it has noted an event by the time a later
        // handler throws.
        _manager = new WebRequestManager();
        _events = new WebRequestEvents(_manager);
    }

    public override void Dispose()
    {
        // The handler is static and would otherwise leak into the next test.
        OrvelWebRequestAgentHelper.GetCertificateHandler = null;
        base.Dispose();
    }

    [Fact]
    public void A_get_is_sent_at_the_next_update_and_answered_once_with_the_whole_body_and_the_callers_data()
    {
        var mine = new object();
        int id = _manager.AddWebRequest(Content.Url("/files/medium.bin"), "tag", mine);
        // Queuing alone raises no event; the request starts in the next frame's module update.
        Assert.Empty(_events.Starts);
        Assert.Equal(1, _manager.WaitingTaskCount);

        Host.RunFrame(0.016f);
        Assert.Equal((id, Content.Url("/files/medium.bin"), mine), Assert.Single(_events.Starts));
        Assert.Equal(TaskStatus.Doing, _manager.GetWebRequestInfo(id).Status);
        RunUntil(() => _events.Ended == 1, "the answer");
        // Extra frames give a wrongly repeated answer the chance to appear before the single-event
        // checks.
        Host.RunFrames(3, 0.016f);

        var success = Assert.Single(_events.Successes);
        Assert.Equal(id, success.SerialId);
        Assert.Same(mine, success.UserData);
        Assert.Equal(Content.Medium, success.Body);
        Assert.Empty(_events.Failures);
        Assert.Equal(3, _manager.FreeAgentCount);
        Assert.False(_manager.GetWebRequestInfo(id).IsValid);
        Assert.Equal("GET", Assert.Single(Content.Server.RequestLog).Method);
    }

    [Theory]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(500, "HTTP 500 Internal Server Error")]
    public void An_error_status_is_a_failure_with_the_clients_text(int status, string error)
    {
        Content.Server.AddFault(HostFault.Status(status));
        int id = _manager.AddWebRequest(Content.Url("/files/small.bin"));

        RunUntil(() => _events.Ended == 1, "the failure");

        Assert.Equal((id, error), (_events.Failures.Single().SerialId, _events.Failures.Single().Error));
        Assert.Empty(_events.Successes);
    }

    [Theory]
    [InlineData("not a url", "Invalid URL 'not a url'.")]
    [InlineData("ftp://127.0.0.1/x", "Unsupported URL 'ftp://127.0.0.1/x': only http and https are allowed.")]
    public void A_bad_address_fails_with_a_clear_text(string uri, string error)
    {
        // A malformed address is still queued and gets an id; the error arrives later through the
        // failure event. Only a null or empty address is shown to throw at the call itself.
        int id = _manager.AddWebRequest(uri);

        RunUntil(() => _events.Ended == 1, "the failure");

        Assert.Equal((id, uri, error), (_events.Failures[0].SerialId, _events.Failures[0].Uri, _events.Failures[0].Error));
    }

    [Fact]
    public void Of_four_requests_three_are_sent_at_once_and_the_fourth_when_one_has_ended()
    {
        using ActiveFault stall = Content.Server.AddFault(HostFault.Stall(0).ForPath("/files/medium.bin"));
        // Only the medium file stalls. The small request could finish at once if it were sent, so
        // what holds it back is the lack of a free agent.
        int[] slow = Enumerable.Range(0, 3).Select(_ => _manager.AddWebRequest(Content.Url("/files/medium.bin"))).ToArray();
        int fast = _manager.AddWebRequest(Content.Url("/files/small.bin"));

        Host.RunFrame(0.016f);
        Assert.Equal(slow, _events.StartOrder);
        Assert.Equal(1, _manager.WaitingTaskCount);

        // Ten more frames show that the fourth request waits for an agent to be freed, not just
        // for another update.
        Host.RunFrames(10, 0.016f);
        Assert.Equal(3, _events.Starts.Count);
        stall.Clear();
        RunUntil(() => _events.HasEnded(fast), "the fourth request");

        Assert.Equal(slow.Append(fast), _events.StartOrder);
        Assert.Equal(Content.Small, _events.Successes.Single(s => s.SerialId == fast).Body);
    }

    [Fact]
    public void With_every_agent_busy_waiting_requests_start_by_priority_then_by_arrival()
    {
        Content.Server.AddFault(HostFault.Stall(0).ForPath("/files/medium.bin"));
        int[] busy = Enumerable.Range(0, 3).Select(_ => _manager.AddWebRequest(Content.Url("/files/medium.bin"))).ToArray();
        Host.RunFrame(0.016f);
        // Queued as priorities 0, 9, 0: the 9 must overtake, and the two zeros must keep their
        // order of arrival.
        int low1 = _manager.AddWebRequest(Content.Url("/files/small.bin"), 0);
        int high = _manager.AddWebRequest(Content.Url("/files/small.bin"), 9);
        int low2 = _manager.AddWebRequest(Content.Url("/files/small.bin"), 0);

        foreach (int id in busy)
        {
            // The stalled requests never end by themselves. Each removal frees an agent, and the
            // frame after it lets the next waiting request start, which makes the start order
            // observable.
            Assert.True(_manager.RemoveWebRequest(id));
            Host.RunFrame(0.016f);
        }

        Assert.Equal(busy.Concat([high, low1, low2]), _events.StartOrder);
        RunUntil(() => _events.Successes.Count == 3, "the three small requests");
        Assert.Empty(_events.Failures);
    }

    [Fact]
    public void Silence_for_thirty_seconds_of_unscaled_time_is_a_timeout_and_a_late_answer_is_never_reported()
    {
        using ActiveFault stall = Content.Server.AddFault(HostFault.Stall(0));
        int id = _manager.AddWebRequest(Content.Url("/files/small.bin"));
        Host.RunFrame(0.016f);
        // Scaled time now stands still, so only the unscaled frame time can bring on the timeout.
        FrameClock.Scale = 0f;

        // These three frames add up to 29.9 s, just short of the limit; the 0.2 s frame further
        // down passes 30 s.
        Host.RunFrame(10f);
        Host.RunFrame(10f);
        Host.RunFrame(9.9f);
        Assert.Empty(_events.Failures);
        Host.RunFrame(0.2f);

        Assert.Equal((id, "Timeout"), (Assert.Single(_events.Failures).SerialId, _events.Failures[0].Error));
        // Releasing the stall lets the server answer the request that has already timed out. The
        // frames that follow must report neither a success nor a second failure.
        stall.Clear();
        Host.RunFrames(60, 0.016f);
        Assert.Empty(_events.Successes);
        Assert.Single(_events.Failures);
        Assert.Equal(3, _manager.FreeAgentCount);
    }

    [Fact]
    public void An_answer_past_the_body_maximum_fails_through_the_failure_event_and_the_maximum_is_kept_per_request()
    {
        Assert.True(_manager.MaxBodyLength >= 1048576);
        // The maximum is one byte too small for the first request and exact for the second. Both
        // are queued before any frame runs, so the differing results prove that the value is taken
        // at queue time and that a body of exactly the maximum passes.
        _manager.MaxBodyLength = ContentFixture.MediumLength - 1;
        int tooLong = _manager.AddWebRequest(Content.Url("/files/medium.bin"));
        _manager.MaxBodyLength = ContentFixture.MediumLength;
        int fits = _manager.AddWebRequest(Content.Url("/files/medium.bin"));

        RunUntil(() => _events.Ended == 2, "both answers");

        Assert.Equal((tooLong, "Body too large: more than 300000 bytes."), (Assert.Single(_events.Failures).SerialId, _events.Failures[0].Error));
        Assert.Equal(Content.Medium, Assert.Single(_events.Successes, s => s.SerialId == fits).Body);
        Assert.Equal("Max body length is invalid.", Assert.Throws<TolvaneException>(() => _manager.MaxBodyLength = 0).Message);
    }

    [Fact]
    public void A_request_keeps_the_timeout_it_was_queued_with()
    {
        Content.Server.AddFault(HostFault.Stall(0));
        // Queued under the default of thirty seconds; the change to 5 below must affect only the
        // request after it.
        int patient = _manager.AddWebRequest(Content.Url("/files/small.bin"));
        _manager.Timeout = 5f;
        int hasty = _manager.AddWebRequest(Content.Url("/files/small.bin"));
        Host.RunFrame(0.016f);

        Host.RunFrame(5f);
        Assert.Equal([hasty], _events.Failures.Select(f => f.SerialId));
        // Brings the stalled time to 30 s in total, which ends the patient request as well.
        Host.RunFrame(25f);

        Assert.Equal([hasty, patient], _events.Failures.Select(f => f.SerialId));
    }

    [Fact]
    public void Removing_a_running_request_raises_nothing_and_frees_its_agent_at_once()
    {
        Content.Server.AddFault(HostFault.Stall(0));
        int id = _manager.AddWebRequest(Content.Url("/files/small.bin"));
        Host.RunFrame(0.016f);
        Assert.Equal(1, _manager.WorkingAgentCount);

        Assert.True(_manager.RemoveWebRequest(id));

        // No frame has run since the removal, so the agent must be freed inside the call and not
        // at the next update.
        Assert.Equal(3, _manager.FreeAgentCount);
        Assert.False(_manager.RemoveWebRequest(id));
        Content.Server.ClearFaults();
        // Forty seconds of frames with the stall lifted cover both a late answer and the
        // thirty-second timeout; neither may raise an event for a removed request.
        Host.RunFrames(40, 1f);
        Assert.Equal(0, _events.Ended);
    }

    [Fact]
    public void Serial_ids_go_up_by_one_across_removals_and_a_refused_empty_address_takes_none()
    {
        int first = _manager.AddWebRequest(Content.Url("/files/small.bin"));
        _manager.RemoveWebRequest(first);

        // The address is checked before an id is handed out. Despite one removal and two refused
        // calls, the second id is therefore just one above the first.
        var refused = Assert.Throws<TolvaneException>(() => _manager.AddWebRequest(""));
        Assert.Throws<TolvaneException>(() => _manager.AddWebRequest(null!, "tag"));
        int second = _manager.AddWebRequest(Content.Url("/files/small.bin"));

        Assert.Equal("Web request uri is invalid.", refused.Message);
        Assert.Equal(first + 1, second);
    }

    [Fact]
    public void Post_data_goes_out_as_escaped_form_text_and_wins_over_a_form()
    {
        using var server = new RawHttpServer();
        var form = new HttpForm();
        form.AddField("ignored", "yes");
        byte[] postData = Encoding.UTF8.GetBytes("name=张三&pass=a b+c");

        // Both kinds of body are passed on purpose; only the post data may reach the server.
        int both = _manager.AddWebRequest(server.BaseUrl + "/both", postData, form, null, 0, null);
        int formOnly = _manager.AddWebRequest(server.BaseUrl + "/form", form);
        RunUntil(() => _events.Ended == 2, "both posts");

        // The two posts run side by side and may arrive in either order, so they are looked up by
        // path.
        Dictionary<string, RawRequest> byPath = server.Requests.ToDictionary(r => r.Target);
        // The post data is escaped as one piece of text, separators included: "=" becomes %3D, "&"
        // becomes %26, a space becomes "+" and a real "+" becomes %2B. The server therefore does
        // not see separate name and value fields.
        Assert.Equal("name%3D%E5%BC%A0%E4%B8%89%26pass%3Da+b%2Bc", byPath["/both"].BodyText);
        Assert.Equal("ignored=yes", byPath["/form"].BodyText);
        Assert.All(byPath.Values, r => Assert.Equal("POST", r.Method));
        Assert.All(byPath.Values, r => Assert.Equal("application/x-www-form-urlencoded", r.Headers["Content-Type"]));
        Assert.Equal("ok", _events.BodyText(both));
        Assert.Equal("ok", _events.BodyText(formOnly));
    }

    [Fact]
    public void The_post_log_line_names_the_address_and_the_body_length_but_never_the_body()
    {
        using var server = new RawHttpServer();
        Log.level = TolvaneLogLevel.Debug;
        string uri = server.BaseUrl + "/login";

        _manager.AddWebRequest(uri, Encoding.UTF8.GetBytes("user=me&password=hunter2"));
        RunUntil(() => _events.Ended == 1, "the post");

        // The 24 is the size of the bytes passed in. Escaping turns two "=" and one "&" into three
        // characters each, so the body as sent would count 30.
        Assert.Contains("发送请求  post Data:24 bytes,webRequestUri" + uri, Logs.Messages(LogKind.Log));
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("hunter2"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_handler_never_leaves_its_agent_stuck(bool onSuccess)
    {
        if (onSuccess)
        {
            _manager.WebRequestSuccess += (_, _) => throw new InvalidOperationException("handler broke");
        }
        else
        {
            _manager.WebRequestFailure += (_, _) => throw new InvalidOperationException("handler broke");
        }

        string uri = Content.Url(onSuccess ? "/files/small.bin" : "/files/missing.bin");
        // Four rounds on three agents: if each throwing handler cost an agent, none would be left
        // for the last request.
        for (int i = 0; i < 4; i++)
        {
            _manager.AddWebRequest(uri);
            RunUntil(() => _events.Ended == i + 1, "request " + (i + 1));
            // The recorder counts the event before the throwing handler runs, so the agent's
            // release has to be awaited separately.
            RunUntil(() => _manager.FreeAgentCount == 3, "the agent to be freed");
        }

        Assert.Equal(4, Logs.Messages(LogKind.Exception).Count(m => m.Contains("handler broke")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_that_throws_fails_that_request_once_and_every_agent_still_works(bool inStartHandler)
    {
        // Both lambdas below capture this variable, so setting it to false later repairs them
        // without unsubscribing.
        bool broken = true;
        if (inStartHandler)
        {
            _manager.WebRequestStart += (_, _) =>
            {
                if (broken)
                {
                    throw new InvalidOperationException("start broke");
                }
            };
        }
        else
        {
            OrvelWebRequestAgentHelper.GetCertificateHandler = _ => broken ? throw new InvalidOperationException("start broke") : null;
        }

        int failing = _manager.AddWebRequest(Content.Url("/files/small.bin"));
        Host.RunFrames(3, 0.016f);

        Assert.Equal((failing, "start broke"), (Assert.Single(_events.Failures).SerialId, _events.Failures[0].Error));
        Assert.Empty(_events.Successes);
        Assert.Equal((3, 0), (_manager.FreeAgentCount, _manager.WaitingTaskCount));
        // The exception came before anything was sent, so the server must have seen no request.
        Assert.Empty(Content.Server.RequestLog);
        // The "or" joins the two patterns, not the two conditions, so the text must match for
        // either log kind.
        Assert.Contains(Logs.Lines, l => l.Message.Contains("start broke", StringComparison.Ordinal) && l.Kind is LogKind.Error or LogKind.Exception);

        broken = false;
        int[] later = Enumerable.Range(0, 4).Select(_ => _manager.AddWebRequest(Content.Url("/files/medium.bin"))).ToArray();
        RunUntil(() => later.All(_events.HasEnded), "the later requests");

        // Requests on different agents can finish in any order. Sorting the ids gives back queue
        // order, because ids rise with each request.
        Assert.Equal(later, _events.Successes.Select(s => s.SerialId).Order());
        Assert.Single(_events.Failures);
        Host.RunFrames(2, 0.016f);
        Assert.Equal(3, _manager.FreeAgentCount);
    }

    [Fact]
    public void An_untrusted_server_is_refused_even_when_the_installed_check_would_accept_anything()
    {
        using var server = new RawHttpServer(tls: true);
        int asked = 0;
        // Counts its calls, so the test can tell a check that was never asked from one that was
        // overruled.
        OrvelWebRequestAgentHelper.GetCertificateHandler = _ => new AcceptAll(() => asked++);

        int id = _manager.AddWebRequest(server.BaseUrl + "/secret");
        RunUntil(() => _events.Ended == 1, "the refusal");

        Assert.Equal(id, _events.Failures.Single().SerialId);
        Assert.StartsWith("Secure connection failed: ", _events.Failures[0].Error);
        Assert.Equal(0, asked);
        // The connection fails before any HTTP is sent, so the secret path never reaches the
        // server.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void The_helpers_live_under_the_modules_own_kept_object()
    {
        SceneObject root = Host.Scene.FindRoot("WebRequestManager")!;

        Assert.Same(root, _manager._transform);
        Assert.Equal(["WebRequestAgent0", "WebRequestAgent1", "WebRequestAgent2"], root.Children.Select(c => c.Name));
        Assert.All(root.Children, c => Assert.NotNull(c.Get<OrvelWebRequestAgentHelper>()));
        // Loading another scene must not destroy the helpers, as the manager goes on using them.
        Host.Scene.LoadScene(null);
        Assert.True(SceneObject.IsAlive(root));
    }

    [Fact]
    public void A_helper_without_subscribers_sends_nothing_and_says_so()
    {
        // Added directly, not by a manager, so nothing listens to this helper's events. It must
        // log an error and give up before it contacts the server.
        var helper = new SceneObject("Loose").Add<OrvelWebRequestAgentHelper>();

        helper.Request(Content.Url("/files/small.bin"), WWWFormInfo.Create(null, null));
        Host.RunFrames(5, 0.016f);

        Assert.Contains("Web request agent helper handler is invalid.", Logs.Messages(LogKind.Error));
        Assert.Empty(Content.Server.RequestLog);
    }

    private sealed class AcceptAll(Action onAsked) : CertificateCheck
    {
        public override bool ValidateCertificate(byte[] certificateData)
        {
            onAsked();
            return true;
        }
    }
}
