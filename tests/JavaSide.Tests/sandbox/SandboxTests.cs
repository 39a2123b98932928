using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace JavaSide.Tests.Sandbox;

public sealed class SandboxTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("javaside-sandbox-").FullName;
    private readonly LogRecorder _logs = new();
    private EngineHost? _host;

    private string Resources => Path.Combine(_root, "resources");

    public void Dispose()
    {
        _host?.Dispose();
        _logs.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Left_out_the_store_and_version_come_from_the_apps_own_settings()
    {
        Write("GameSetting/StartupOptions.json", "{ // the install's store\n \"storeType\": \"yyb\", }");
        Write("GameSetting/GameBaseSetting.json", "{ \"AppVer\": 42, \"HotFixVer\": 3 }");
        Write("JavaSide/Sandbox.json", "{ \"store\": null, \"operations\": {} }");

        JavaSide.Sandbox sandbox = Start("2.5.0");

        Assert.Equal("yyb", sandbox.Store);
        Assert.Equal(42, sandbox.VerCode);
        Assert.Equal("2.5.0", sandbox.VerStr);
    }

    [Fact]
    public void Values_in_the_sandbox_file_replace_the_apps_settings()
    {
        Write("GameSetting/StartupOptions.json", "{ \"storeType\": \"yyb\" }");
        Write("GameSetting/GameBaseSetting.json", "{ \"AppVer\": 42 }");
        Write("JavaSide/Sandbox.json", "{ \"store\": \"HuaWei\", \"verCode\": 7, \"verStr\": \"7.0\" }");

        JavaSide.Sandbox sandbox = Start();

        Assert.Equal(("HuaWei", 7, "7.0"), (sandbox.Store, sandbox.VerCode, sandbox.VerStr));
    }

    [Fact]
    public void Without_any_settings_there_is_no_store_code_and_every_operation_succeeds_without_an_answer()
    {
        JavaSide.Sandbox sandbox = Start();

        Assert.Null(sandbox.Store);
        Assert.Equal(0, sandbox.VerCode);
        Assert.All(JavaSide.Sandbox.Operations, op => Assert.Equal(SandboxOutcome.Success, sandbox.OutcomeOf(op)));
        Assert.False(sandbox.TryAnswer("WeChatManager.login", out _, out _));
        Assert.Contains(_logs.Messages(LogKind.Error), m => m.Contains("JavaSide/Sandbox are missing"));
    }

    [Theory]
    [InlineData("{ \"operations\": { \"WeChatManager.login\": { \"outcome\": \"maybe\" } } }", "the outcome must be")]
    [InlineData("{ \"operations\": { \"WeChatManager.login\": 3 } }", "an operation's settings are a JSON object")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("{ \"operations\": ", "cannot be read")]
    public void A_broken_sandbox_file_is_an_error_line_and_leaves_the_defaults(string text, string said)
    {
        Write("JavaSide/Sandbox.json", text);

        JavaSide.Sandbox sandbox = Start();

        Assert.Contains(_logs.Messages(LogKind.Error), m => m.Contains(said));
        Assert.Equal(SandboxOutcome.Success, sandbox.OutcomeOf("WeChatManager.login"));
    }

    [Fact]
    public void An_unknown_operation_in_the_file_is_a_warning_and_a_script_of_one_is_refused()
    {
        Write("JavaSide/Sandbox.json", "{ \"operations\": { \"WeChatManager.logout\": { \"outcome\": \"failure\" } } }");

        JavaSide.Sandbox sandbox = Start();

        Assert.Contains(_logs.Messages(LogKind.Warning), m => m.Contains("unknown operation WeChatManager.logout"));
        Assert.Throws<ArgumentException>(() => sandbox.Script("WeChatManager.logout", SandboxOutcome.Cancel));
    }

    [Theory]
    [InlineData(SandboxOutcome.Success, true, "\"0\"")]
    [InlineData(SandboxOutcome.Cancel, true, "\"-2\"")]
    [InlineData(SandboxOutcome.Failure, false, null)]
    [InlineData(SandboxOutcome.Silent, false, null)]
    public void An_outcome_answers_with_its_own_text_and_silence_or_a_missing_answer_sends_nothing(SandboxOutcome outcome, bool answers, string? text)
    {
        Write("JavaSide/Sandbox.json", "{ \"operations\": { \"WeChatManager.payReq\": { \"success\": \"0\", \"cancel\": \"-2\" } } }");
        JavaSide.Sandbox sandbox = Start();

        sandbox.Script("WeChatManager.payReq", outcome);

        Assert.Equal(answers, sandbox.TryAnswer("WeChatManager.payReq", out SandboxOutcome got, out JsonNode? answer));
        Assert.Equal(outcome, got);
        Assert.Equal(text, answer?.ToJsonString());
    }

    [Fact]
    public void A_scripted_outcome_belongs_to_its_host()
    {
        Directory.CreateDirectory(Resources);
        JavaSide.Sandbox first = Start();
        first.Script("ShareManager.share", SandboxOutcome.Failure);
        first.Store = "yyb";

        _host!.Dispose();
        JavaSide.Sandbox second = Start();

        Assert.NotSame(first, second);
        Assert.Equal(SandboxOutcome.Success, second.OutcomeOf("ShareManager.share"));
        Assert.Null(second.Store);
    }

    [Fact]
    public void The_shipped_file_names_every_operation_and_a_success_answer_for_each_that_answers()
    {
        using JsonDocument shipped = JsonDocument.Parse(
            File.ReadAllText(Path.Combine(JavaSideTest.ShippedResources, "JavaSide", "Sandbox.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        JsonElement operations = shipped.RootElement.GetProperty("operations");

        Assert.Equal(JavaSide.Sandbox.Operations.Order(), operations.EnumerateObject().Select(p => p.Name).Order());
        string[] answering = ["login", "payReq", "startPay", "getUserPlayState", "queryProducts", "buy", "queryPurchases", "Tags", "getInstallParams", "location", "getWifiInfo", "requestPermission", "share"];
        foreach (JsonProperty operation in operations.EnumerateObject().Where(p => answering.Any(a => p.Name.EndsWith(a, StringComparison.Ordinal))))
        {
            Assert.Equal("success", operation.Value.GetProperty("outcome").GetString());
            Assert.True(operation.Value.TryGetProperty("success", out _), operation.Name + " has no success answer");
        }
    }

    private JavaSide.Sandbox Start(string version = "1.0.0")
    {
        _host = EngineHost.CreateHeadless(EngineOptions.InFolder(_root) with { EchoLogToConsole = false, AppVersion = version });
        return JavaSide.Sandbox.Current;
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(Resources, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
