using Tolvane;

namespace GameBase;

/// <summary>
/// The push service: start-up, the device's tag set, local notifications, the badge and the push permission. This
/// neutral form logs and keeps the tag list locally.
/// </summary>
public class JPushComponent : SDKBase
{
    /// <summary>The receiver object of the push answers.</summary>
    public const string GameObjectName = "JPushSDK";

    /// <summary>
    /// The local copy of the device's tags, in insertion order. The list object is never replaced: answers refill
    /// it, which is why callers only ever get copies of it.
    /// </summary>
    protected readonly List<string> tags = new();

    private int _sequence;

    /// <inheritdoc />
    public override string Tag => "JPushComponent";

    /// <summary>The next tag request's sequence number: 1, 2, 3 ...</summary>
    protected int sequence => ++_sequence;

    /// <summary>Starts the push service.</summary>
    public virtual void Init()
    {
        Log.Debug(Tag + " Init");
    }

    /// <summary>Asks for pushes to be delivered.</summary>
    public virtual void RequestPush()
    {
        Log.Debug(Tag + " RequestPush");
    }

    /// <summary>Replaces the device's tag set.</summary>
    public virtual void SetTags(string[] tags)
    {
        Log.Debug(Tag + " SetTags");
    }

    /// <summary>Removes tags from the device's set.</summary>
    public virtual void DelTags(string[] tags)
    {
        Log.Debug(Tag + " DelTags");
    }

    /// <summary>Clears the device's tag set (the local list at once).</summary>
    public virtual void ClearTags()
    {
        Log.Debug(Tag + " ClearTags");
        tags.Clear();
    }

    /// <summary>Asks for the device's tag set.</summary>
    public virtual void GetAllTags()
    {
        Log.Debug(Tag + " GetAllTags");
    }

    /// <summary>Clears the app's badge.</summary>
    public virtual void ClearBrage()
    {
        Log.Debug(Tag + " ClearBrage");
    }

    /// <summary>Asks whether pushes are permitted, answered as <c>PushPermissionResult</c> (never here).</summary>
    public virtual void HasPermission()
    {
        Log.Debug(Tag + " HasPermission");
    }

    /// <summary>Schedules a local notification.</summary>
    public virtual void AddLocalMessage(JPushMessage jPushMessage)
    {
        Log.Debug(
            "{0} AddLocalMessage title:{1},content:{2},{3},{4},{5},{6},{7},{8}",
            Tag,
            jPushMessage.title,
            jPushMessage.content,
            jPushMessage.Year,
            jPushMessage.Month,
            jPushMessage.Day,
            jPushMessage.Hour,
            jPushMessage.Minute,
            jPushMessage.Second);
    }

    /// <summary>Whether the local list holds the tag (exact, case-sensitive).</summary>
    public bool ExistsTag(string tag) => tags.Contains(tag);

    /// <summary>The local tags in order, as a copy: an answer arriving while the caller walks them does not disturb it.</summary>
    public IEnumerable<string> AllTags() => tags.ToArray();

    /// <summary>Adds a tag that is not there yet and sends the whole set.</summary>
    public void AddTag(string tag)
    {
        if (ExistsTag(tag))
        {
            return;
        }

        tags.Add(tag);
        SetTags(tags.ToArray());
    }

    /// <summary>Removes a tag that is there and sends the remaining set, or a clear when none remain.</summary>
    public void DelTag(string tag)
    {
        if (!ExistsTag(tag))
        {
            return;
        }

        tags.Remove(tag);
        if (tags.Count > 0)
        {
            SetTags(tags.ToArray());
        }
        else
        {
            ClearTags();
        }
    }

    /// <summary>Schedules a local notification with the next id at the given time.</summary>
    public void AddLocalMessage(string title, string content, DateTime dateTime)
    {
        AddLocalMessage(new JPushMessage
        {
            title = title,
            content = content,
            Id = JPushMessage.MessageId,
            Year = dateTime.Year,
            Month = dateTime.Month,
            Day = dateTime.Day,
            Hour = dateTime.Hour,
            Minute = dateTime.Minute,
            Second = dateTime.Second,
        });
    }

    /// <summary>Java answer of a tag request: the JSON of a <see cref="TagResult"/>; a success replaces the local list.</summary>
    public void OnTagResult(string jsonResult)
    {
        Log.Debug("当前结果:" + jsonResult);
        TagResult? result = SDKJson.FromJson<TagResult>(jsonResult);
        if (result == null)
        {
            return;
        }

        if (result.ErrCode != 0)
        {
            Log.Error("推送相关操作失败:" + result.ErrCode);
            return;
        }

        tags.Clear();
        if (result.Tags != null)
        {
            tags.AddRange(result.Tags);
        }
    }

    /// <summary>Answer of a permission check: "1" when granted, posted as <c>PushPermissionResult</c> (a bool).</summary>
    public void OnPermission(string value)
    {
        GameDispatcher.Instance.DispatchNextFrame(BaseGameMsgId.PushPermissionResult, value == "1");
    }
}
