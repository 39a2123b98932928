using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace JavaSide;

/// <summary>
/// What the desktop Java side answers, as a vendor sandbox would: the store code and version it reports, and for
/// every vendor operation its outcome (success, cancel, failure or no answer) with the answer text of each outcome.
/// It is read from the built-in resource "JavaSide/Sandbox" (Resources/JavaSide/Sandbox.json, described in the
/// README beside it) for each engine host, the first time the host's Java side needs it; a test scripts it through
/// <see cref="Current"/> after starting its host.
/// </summary>
public sealed class Sandbox
{
    /// <summary>Where the sandbox settings lie in the built-in resources.</summary>
    public const string ResourcePath = "JavaSide/Sandbox";

    /// <summary>The operations whose outcome the sandbox decides, as "Manager.operation".</summary>
    public static readonly IReadOnlyList<string> Operations =
    [
        "WeChatManager.isInstalled",
        "WeChatManager.login",
        "WeChatManager.payReq",
        "WeChatManager.openWxKf",
        "AliPayManager.payReq",
        "UnionPayManager.startPay",
        "HuaWeiManager.login",
        "HuaWeiManager.getUserPlayState",
        "HuaWeiManager.queryProducts",
        "HuaWeiManager.buy",
        "HuaWeiManager.queryPurchases",
        "JPushManager.SetTags",
        "JPushManager.DelTags",
        "JPushManager.ClearTags",
        "JPushManager.GetAllTags",
        "UMengManager.getInstallParams",
        "GaoDeLocationManager.location",
        "GaoDeLocationManager.getWifiInfo",
        "PermissionManager.isPermission",
        "PermissionManager.requestPermission",
        "ShareManager.share",
    ];

    private const string AppStoreSetting = "GameSetting/StartupOptions";
    private const string AppVersionSetting = "GameSetting/GameBaseSetting";

    private static readonly object s_lock = new();
    private static Sandbox? s_current;
    private static EngineHost? s_host;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private Sandbox()
    {
        foreach (string operation in Operations)
        {
            _entries[operation] = new Entry();
        }
    }

    /// <summary>The sandbox of the running host, read on first use; throws when no host runs.</summary>
    public static Sandbox Current
    {
        get
        {
            EngineHost host = EngineHost.Current
                ?? throw new InvalidOperationException("The Java side runs inside an engine host; start one first.");
            lock (s_lock)
            {
                if (s_current is null || !ReferenceEquals(s_host, host))
                {
                    s_current = Load();
                    s_host = host;
                }

                return s_current;
            }
        }
    }

    /// <summary>The store code the core manager reports; null reports none.</summary>
    public string? Store { get; set; }

    /// <summary>The app version code the core manager reports.</summary>
    public int VerCode { get; set; }

    /// <summary>The app version name the core manager reports; null reports none.</summary>
    public string? VerStr { get; set; }

    /// <summary>The outcome the operation will have.</summary>
    public SandboxOutcome OutcomeOf(string operation) => Get(operation).Outcome;

    /// <summary>Gives the operation another outcome; its answers stay those of the settings.</summary>
    public void Script(string operation, SandboxOutcome outcome) => Get(operation).Outcome = outcome;

    /// <summary>Gives the operation an outcome and that outcome the answer text <paramref name="answer"/> (null: no answer).</summary>
    public void Script(string operation, SandboxOutcome outcome, string? answer)
    {
        Entry entry = Get(operation);
        entry.Outcome = outcome;
        if (answer is null)
        {
            entry.Answers.Remove(outcome);
        }
        else
        {
            entry.Answers[outcome] = JsonValue.Create(answer);
        }
    }

    /// <summary>
    /// The outcome of the operation and, unless it is silent or has no answer for that outcome, a copy of the answer
    /// (a JSON null answer is a null node with a true result).
    /// </summary>
    internal bool TryAnswer(string operation, out SandboxOutcome outcome, out JsonNode? answer)
    {
        Entry entry = Get(operation);
        outcome = entry.Outcome;
        answer = null;
        if (outcome == SandboxOutcome.Silent || !entry.Answers.TryGetValue(outcome, out JsonNode? stored))
        {
            return false;
        }

        answer = stored?.DeepClone();
        return true;
    }

    /// <summary>A copy of the answer the operation gives for an outcome, whatever its outcome is now; null when it has none.</summary>
    internal JsonNode? AnswerOf(string operation, SandboxOutcome outcome) =>
        Get(operation).Answers.TryGetValue(outcome, out JsonNode? stored) ? stored?.DeepClone() : null;

    private static Sandbox Load()
    {
        var sandbox = new Sandbox
        {
            Store = ReadSetting(AppStoreSetting, "storeType") is { ValueKind: JsonValueKind.String } store ? store.GetString() : null,
            VerCode = ReadSetting(AppVersionSetting, "AppVer") is { ValueKind: JsonValueKind.Number } code && code.TryGetInt32(out int verCode) ? verCode : 0,
            VerStr = App.Version,
        };

        TextResource? file = BuiltinResources.LoadText(ResourcePath);
        if (file is null)
        {
            EngineLog.Error($"The Java side's sandbox settings {ResourcePath} are missing from the built-in resources: every vendor operation succeeds without an answer.");
            return sandbox;
        }

        try
        {
            sandbox.Apply(JsonNode.Parse(file.Text, documentOptions: JavaJson.Settings) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            EngineLog.Error($"The Java side's sandbox settings {ResourcePath} cannot be read ({e.Message}): every vendor operation succeeds without an answer.");
        }

        return sandbox;
    }

    private static JsonElement? ReadSetting(string path, string key)
    {
        TextResource? file = BuiltinResources.LoadText(path);
        if (file is null)
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(file.Text, JavaJson.Settings);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(key, out JsonElement value)
                ? value.Clone()
                : null;
        }
        catch (JsonException)
        {
            EngineLog.Error($"The app setting {path} is not valid JSON; the Java side reports no {key} from it.");
            return null;
        }
    }

    private static SandboxOutcome ParseOutcome(string? text, string operation) => text switch
    {
        "success" => SandboxOutcome.Success,
        "cancel" => SandboxOutcome.Cancel,
        "failure" => SandboxOutcome.Failure,
        "silent" => SandboxOutcome.Silent,
        _ => throw new FormatException($"{operation}: the outcome must be \"success\", \"cancel\", \"failure\" or \"silent\""),
    };

    private void Apply(JsonObject root)
    {
        // A value given here replaces the one the app's own settings gave.
        if (root["store"] is JsonValue store)
        {
            Store = store.GetValue<string>();
        }

        if (root["verCode"] is JsonValue verCode)
        {
            VerCode = verCode.GetValue<int>();
        }

        if (root["verStr"] is JsonValue verStr)
        {
            VerStr = verStr.GetValue<string>();
        }

        if (root["operations"] is not JsonObject operations)
        {
            return;
        }

        foreach ((string name, JsonNode? node) in operations)
        {
            if (!_entries.TryGetValue(name, out Entry? entry))
            {
                EngineLog.Warning($"The Java side's sandbox settings name an unknown operation {name}; it is ignored.");
                continue;
            }

            if (node is not JsonObject settings)
            {
                throw new FormatException($"{name}: an operation's settings are a JSON object");
            }

            entry.Outcome = ParseOutcome(settings["outcome"]?.GetValue<string>() ?? "success", name);
            foreach ((string key, SandboxOutcome outcome) in new[] { ("success", SandboxOutcome.Success), ("cancel", SandboxOutcome.Cancel), ("failure", SandboxOutcome.Failure) })
            {
                if (settings.TryGetPropertyValue(key, out JsonNode? answer))
                {
                    entry.Answers[outcome] = answer?.DeepClone();
                }
            }
        }
    }

    private Entry Get(string operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return _entries.TryGetValue(operation, out Entry? entry)
            ? entry
            : throw new ArgumentException($"{operation} is not a sandboxed operation (see Sandbox.Operations).", nameof(operation));
    }

    private sealed class Entry
    {
        public SandboxOutcome Outcome = SandboxOutcome.Success;

        public readonly Dictionary<SandboxOutcome, JsonNode?> Answers = new();
    }
}
