using System.Numerics;
using Engine;
using OrvelGame;
using Tolvane;

namespace GameBase;

/// <summary>
/// The built-in dialog form, made from the built-in UI template "MsgFrom" on the launcher's canvas at the first
/// <see cref="Show"/> and reused afterwards. A button press dispatches the request's id on
/// <see cref="DialogDispatcher"/> with a <see cref="DialogResultInfo"/> and hides the form.
/// </summary>
/// <remarks>
/// The template holds a child "Root" with the texts "Title" and "Content" and the layouts "model1" (two buttons) and
/// "model2" (one button); each layout may hold a button "ok" and a button "cancel", each with a text among its
/// children for its label.
/// </remarks>
public sealed class UIMsgForm : ObjectComponent
{
    private const string TemplateName = "MsgFrom";
    private const string DefaultCancelText = "取消";
    private const string DefaultConfirmText = "确定";

    private static UIMsgForm? s_instance;

    private readonly UiButton?[] cancelBtn = new UiButton?[2];
    private readonly UiButton?[] confirmBtn = new UiButton?[2];
    private UiText title = null!;
    private UiText content = null!;
    private SceneObject model1 = null!;
    private SceneObject model2 = null!;
    private DialogInfo? dialogInfo;
    private DialogInfo? m_answering;

    /// <summary>The built-in form, or null before the first <see cref="Show"/> and after <see cref="Close"/>.</summary>
    public static UIMsgForm? Instance
    {
        get => IsAlive(s_instance) ? s_instance : null;
        private set => s_instance = value;
    }

    /// <summary>Shows a question on the built-in form, making the form first if there is none; it replaces a question on screen.</summary>
    public static void Show(uint msgId, string? caption, string? tipText, DialogType dialogType, object? userdata, AutoDialogClseOption? autoDialogCloseOption, MsgFromInfo? msgFromInfo)
    {
        UIMsgForm form = Instance ?? Build();
        form.Open(DialogInfo.Create(msgId, caption, tipText, dialogType, userdata, autoDialogCloseOption, msgFromInfo));
    }

    /// <summary>Destroys the form; a question on screen goes without an answer, and the next <see cref="Show"/> builds a new form.</summary>
    public void Close()
    {
        if (s_instance == this)
        {
            Instance = null;
        }

        // A request being answered right now is returned by its answer.
        if (dialogInfo != null && dialogInfo != m_answering)
        {
            ReferencePool.Release(dialogInfo);
        }

        dialogInfo = null;
        if (SceneObject.IsAlive(Owner))
        {
            Owner.Destroy();
        }
    }

    private static UIMsgForm Build()
    {
        GameLaunchFsm? launcher = GameLaunchFsm.Instance;
        UiCanvas? canvas = IsAlive(launcher) ? launcher!.canvas_noraml : null;
        if (!IsAlive(canvas))
        {
            throw new InvalidOperationException("No launcher canvas to show the dialog form on: the launcher must be created first.");
        }

        UiTemplate template = BuiltinResources.LoadTemplate(TemplateName)
            ?? throw new InvalidOperationException($"The built-in UI template \"{TemplateName}\" is missing from the built-in resources.");
        SceneObject formObject = template.Instantiate(canvas!.Owner);
        if (formObject.Layout is { } layout)
        {
            layout.AnchorPosition = Vector2.Zero;
        }

        UIMsgForm form = formObject.Add<UIMsgForm>();
        try
        {
            form.Init();
        }
        catch
        {
            // A broken template leaves nothing behind, so that a fixed one is tried at the next Show.
            formObject.Destroy();
            throw;
        }

        Instance = form;
        return form;
    }

    private static SceneObject Require(SceneObject parent, string name)
    {
        return parent.FindChild(name) ?? throw new InvalidDataException(
            $"The UI template \"{TemplateName}\" has no object \"{parent.Name}/{name}\".");
    }

    private static UiText RequireText(SceneObject parent, string name)
    {
        return Require(parent, name).Get<UiText>() ?? throw new InvalidDataException(
            $"The object \"{parent.Name}/{name}\" of the UI template \"{TemplateName}\" has no text.");
    }

    private static UiButton? FindButton(SceneObject layout, string name)
    {
        return layout.FindChild(name)?.Get<UiButton>();
    }

    private static void SetLabel(UiButton? button, string? text)
    {
        if (button == null)
        {
            return;
        }

        foreach (SceneObject child in button.Owner.Children)
        {
            if (child.GetInChildren<UiText>(includeInactive: true) is { } label)
            {
                label.Text = text ?? string.Empty;
                return;
            }
        }
    }

    private void Init()
    {
        SceneObject root = Require(Owner, "Root");
        title = RequireText(root, "Title");
        content = RequireText(root, "Content");
        model1 = Require(root, "model1");
        model2 = Require(root, "model2");
        cancelBtn[0] = FindButton(model1, "cancel");
        cancelBtn[1] = FindButton(model2, "cancel");
        confirmBtn[0] = FindButton(model1, "ok");
        confirmBtn[1] = FindButton(model2, "ok");
        foreach (UiButton? button in cancelBtn)
        {
            if (button != null)
            {
                button.Clicked += CancelClick;
            }
        }

        foreach (UiButton? button in confirmBtn)
        {
            if (button != null)
            {
                button.Clicked += ConfirmClick;
            }
        }
    }

    private void Open(DialogInfo info)
    {
        // The replaced request gets no answer. One being answered right now is returned by the answer itself.
        if (dialogInfo != null && dialogInfo != m_answering)
        {
            ReferencePool.Release(dialogInfo);
        }

        dialogInfo = info;
        Owner.SetActive(true);
        title.Text = info.caption ?? string.Empty;
        content.Text = info.tipText ?? string.Empty;

        // Given labels win even when empty: a caller that passes labels means them.
        string? cancelText = info.MsgFromInfo != null ? info.MsgFromInfo.CancelText : DefaultCancelText;
        string? confirmText = info.MsgFromInfo != null ? info.MsgFromInfo.ConfirmText : DefaultConfirmText;
        foreach (UiButton? button in cancelBtn)
        {
            SetLabel(button, cancelText);
        }

        foreach (UiButton? button in confirmBtn)
        {
            SetLabel(button, confirmText);
        }

        switch (info.dialogType)
        {
            case DialogType.OKCANCLE:
                model1.SetActive(true);
                model2.SetActive(false);
                break;
            case DialogType.OK:
                model1.SetActive(false);
                model2.SetActive(true);
                break;
        }
    }

    private void ConfirmClick()
    {
        SetDialogResult(MessageDialogResult.OK);
    }

    private void CancelClick()
    {
        SetDialogResult(MessageDialogResult.Cancle);
    }

    private void SetDialogResult(MessageDialogResult result)
    {
        DialogInfo? answered = dialogInfo;
        if (answered == null)
        {
            return;
        }

        DialogResultInfo resultInfo = DialogResultInfo.Create(result, answered.userdata);
        m_answering = answered;
        try
        {
            DialogDispatcher.Instance.Dispatch(answered.msgId, resultInfo);
        }
        finally
        {
            // Also when a lone listener throws: the records go back and the answered question leaves the form,
            // which must not keep a record that is back in its pool.
            m_answering = null;
            ReferencePool.Release(resultInfo);
            ReferencePool.Release(answered);

            // A listener may have put the next question on this form (keep it on screen) or closed the form.
            if (dialogInfo == answered)
            {
                dialogInfo = null;
                if (SceneObject.IsAlive(Owner))
                {
                    Owner.SetActive(false);
                }
            }
        }
    }
}
