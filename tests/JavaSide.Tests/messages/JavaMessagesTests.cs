using System.Globalization;
using Engine;

namespace JavaSide.Tests.Messages;

public sealed class JavaMessagesTests : JavaSideTest
{
    [Fact]
    public void A_message_waits_for_the_frame_loop_and_reaches_the_named_objects_method_on_the_main_thread()
    {
        Recorder receiver = Receiver("WeChatSDK");

        JavaMessages.Send("WeChatSDK", "PayCallBack", "-2");
        Assert.Empty(receiver.Got);

        Frames();
        Assert.Equal([("PayCallBack", "-2")], receiver.Got);
        Assert.Equal([MainThread.ManagedThreadId], receiver.Threads);
    }

    [Fact]
    public void A_receiver_below_other_objects_is_found_by_its_name()
    {
        var holder = new SceneObject("SDKComponent");
        Recorder receiver = new SceneObject("ShareSDK", holder).Add<Recorder>();

        JavaMessages.Send("ShareSDK", "ShareCallBack", "{}");
        Frames();

        Assert.Equal(["{}"], receiver.Texts("ShareCallBack"));
    }

    [Fact]
    public void Messages_from_worker_threads_are_delivered_on_the_main_thread_in_the_order_sent()
    {
        Recorder receiver = Receiver("LocationSDK");

        Task.Run(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                JavaMessages.Send("LocationSDK", "LocationCallBack", i.ToString(CultureInfo.InvariantCulture));
            }
        }).Wait();
        Frames();

        Assert.Equal(Enumerable.Range(0, 50).Select(i => i.ToString(CultureInfo.InvariantCulture)), receiver.Texts("LocationCallBack"));
        Assert.All(receiver.Threads, id => Assert.Equal(MainThread.ManagedThreadId, id));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_at_error_level_and_the_next_messages_are_still_delivered()
    {
        var target = new SceneObject("CoreSDK");
        Recorder first = target.Add<Recorder>();
        Recorder second = target.Add<Recorder>();

        JavaMessages.Send("CoreSDK", "Reject", "bad");
        JavaMessages.Send("CoreSDK", "DialogCallBack", "good");
        Frames();

        // Each of the two components rejected it: one error line each, with the failure's full text.
        Assert.Equal(2, Logs.Messages(LogKind.Error).Count());
        Assert.All(Logs.Messages(LogKind.Error), m => Assert.StartsWith("Java message CoreSDK.Reject failed: System.FormatException: rejected bad", m));
        Assert.Equal(["bad"], second.Texts("Reject"));
        Assert.Equal(["good"], first.Texts("DialogCallBack"));
        Assert.Equal(["good"], second.Texts("DialogCallBack"));
        Assert.Empty(Logs.Messages(LogKind.Exception));
    }

    [Fact]
    public void A_missing_object_is_a_warning_and_a_missing_method_an_error()
    {
        Receiver("CoreSDK");

        JavaMessages.Send("NoSuchSDK", "PayCallBack", "0");
        JavaMessages.Send("CoreSDK", "NoSuchCallBack", "0");
        Frames();

        Assert.Contains(Logs.Messages(LogKind.Warning), m => m.Contains("there is no object named NoSuchSDK"));
        Assert.Contains(Logs.Messages(LogKind.Error), m => m.Contains("no component on CoreSDK has a method NoSuchCallBack(string)"));
    }

    [Fact]
    public void An_absent_text_arrives_as_the_empty_text()
    {
        Recorder receiver = Receiver("AliPaySDK");

        JavaMessages.Send("AliPaySDK", "PayCallBack", null);
        Frames();

        Assert.Equal([""], receiver.Texts("PayCallBack"));
    }

    [Fact]
    public void Without_a_running_host_a_message_is_dropped_with_a_warning()
    {
        Host.Dispose();

        JavaMessages.Send("CoreSDK", "DialogCallBack", "{}");

        Assert.Contains(Logs.Messages(LogKind.Warning), m => m.Contains("dropped: no engine host is running"));
    }
}
