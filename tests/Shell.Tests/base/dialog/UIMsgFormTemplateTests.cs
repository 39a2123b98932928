using Engine;
using GameBase;
using Shell.Tests.Framework;
using Shell.Tests.Launcher;

namespace Shell.Tests.Base;

public sealed class UIMsgFormTemplateTests : GameEntryTest
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly string _template;
    private readonly List<MessageDialogResult> _answers = new();

    public UIMsgFormTemplateTests()
    {
        _template = Path.Combine(_host.Options.ResourcesFolder!, "MsgFrom.ui.json");
        LaunchScene.Create();
        _host.RunFrame(1f / 60);
        ListenDialog(BaseDialogMsgId.SystemDialog, p => _answers.Add(((DialogResultInfo)p!).result));
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_missing_template_is_reported()
    {
        var error = Assert.Throws<InvalidOperationException>(Show);

        Assert.Contains("\"MsgFrom\"", error.Message);
        Assert.Null(UIMsgForm.Instance);
    }

    [Fact]
    public void A_template_without_a_required_object_is_refused_and_leaves_nothing_behind()
    {
        File.WriteAllText(_template, """
            { "name": "MsgFrom", "children": [ { "name": "Root", "children": [
                { "name": "Title", "components": [ { "type": "text" } ] },
                { "name": "Content", "components": [ { "type": "text" } ] },
                { "name": "model1" } ] } ] }
            """);
        int objects = _host.Scene.CountObjects();

        var error = Assert.Throws<InvalidDataException>(Show);

        Assert.Contains("\"Root/model2\"", error.Message);
        Assert.Null(UIMsgForm.Instance);
        Assert.Equal(objects, _host.Scene.CountObjects());
    }

    [Fact]
    public void Layouts_without_some_buttons_still_answer_with_the_buttons_they_have()
    {
        File.WriteAllText(_template, """
            { "name": "MsgFrom", "rect": { "anchorLow": [0, 0], "anchorHigh": [1, 1], "size": [0, 0] }, "children": [
              { "name": "Root", "rect": { "size": [600, 400] }, "children": [
                { "name": "Title", "components": [ { "type": "text" } ] },
                { "name": "Content", "components": [ { "type": "text" } ] },
                { "name": "model1" },
                { "name": "model2", "children": [
                  { "name": "ok", "rect": { "size": [200, 60] }, "components": [ { "type": "image" }, { "type": "button" } ] } ] } ] } ] }
            """);

        Show();
        _host.Headless.ClickElement(UIMsgForm.Instance!.Owner.FindChild("Root/model2/ok")!);
        _host.RunFrame(1f / 60);

        Assert.Equal(new[] { MessageDialogResult.OK }, _answers);
    }

    private static void Show() => MessageBox.Show(BaseDialogMsgId.SystemDialog, "t", "c", DialogType.OK, null, null, null);
}
