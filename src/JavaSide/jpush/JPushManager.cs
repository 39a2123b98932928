using System.Text.Json.Nodes;

namespace JavaSide.JPush;

/// <summary>
/// The desktop push manager. It keeps the device's tag set as the push server would: a successful tag request
/// changes it and answers with the whole set and the request's sequence number; a failed one answers the error
/// code and leaves it. Local notifications are logged by id.
/// </summary>
internal sealed class JPushManager : JavaManager<JPushManager>
{
    /// <summary>The Java class name.</summary>
    public const string ClassName = "com.androidjni.Jpush.JPushManager";

    private readonly List<string> _tags = new();

    protected override string Name => "JPushManager";

    public void Orvel_init() => Note("init", "push started");

    public void Orvel_RequestPush() => Note("RequestPush", "push requested");

    public void Orvel_ClearBrage() => Note("ClearBrage", "badge cleared");

    public void Orvel_SetTags(int sequence, string? tagsJson)
    {
        string[] tags = ReadTags(tagsJson);
        TagRequest("SetTags", sequence, () =>
        {
            _tags.Clear();
            AddNew(tags);
        });
    }

    public void Orvel_DelTags(int sequence, string? tagsJson)
    {
        string[] tags = ReadTags(tagsJson);
        TagRequest("DelTags", sequence, () => _tags.RemoveAll(tags.Contains));
    }

    public void Orvel_ClearTags(int sequence) => TagRequest("ClearTags", sequence, _tags.Clear);

    public void Orvel_GetAllTags(int sequence) => TagRequest("GetAllTags", sequence, static () => { });

    public void Orvel_AddLocalNotification(string? json)
    {
        LocalNotification notification = JavaJson.Read<LocalNotification>(json, "the notification");
        Note("AddLocalNotification", "notification " + notification.Id + " noted");
    }

    private static string[] ReadTags(string? json) =>
        JavaJson.Read<string?[]>(json, "the tags").Select(t => t ?? throw new JavaException("java.lang.IllegalArgumentException: a tag is null")).ToArray();

    private void AddNew(string[] tags)
    {
        foreach (string tag in tags)
        {
            if (!_tags.Contains(tag))
            {
                _tags.Add(tag);
            }
        }
    }

    private void TagRequest(string operation, int sequence, Action apply)
    {
        Answer(operation, "JPushSDK", "OnTagResult", (outcome, answer) =>
        {
            JsonObject result = answer as JsonObject ?? new JsonObject();
            result["Sequence"] = sequence;
            if (outcome == SandboxOutcome.Success)
            {
                apply();
                result["ErrCode"] ??= 0;
                result["Tags"] = new JsonArray(_tags.Select(t => (JsonNode?)t).ToArray());
            }

            return result;
        });
    }

    /// <summary>The members of a local notification the manager reads.</summary>
    private sealed class LocalNotification
    {
        public int Id { get; set; }
    }
}
