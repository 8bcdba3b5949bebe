using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;


namespace Gildmere.Client.Launcher;

/// <summary>
/// The start scene's single modal message box: OK only, or OK and Cancel. The three callback slots are
/// independent: each show writes only its own and nothing empties them, so a slot keeps its last value.
/// </summary>
public class LumoMessageBoxController : Component
{
    public TextLabel content = null!;
    public PushButton OnlyOkBtn = null!;
    public PushButton Btn_Ok = null!;
    public PushButton Btn_Cancel = null!;

    private Action? _onClickOkButtonCompleted;
    private Action? _onClickOk;
    private Action? _onClickCancel;
    private int _language;

    /// <summary>OK-only form; OK runs <paramref name="callback"/>.</summary>
    public void Show(string message, Action? callback)
    {
        SceneObject.SetActive(true);
        OnlyOkBtn.SceneObject.SetActive(true);
        Btn_Cancel.SceneObject.SetActive(false);
        Btn_Ok.SceneObject.SetActive(false);
        content.Text = message;
        _onClickOkButtonCompleted = callback;
    }

    /// <summary>OK/Cancel form; OK runs <paramref name="callback"/>, Cancel only hides.</summary>
    public void ShowOKCancel(string message, Action? callback)
    {
        ShowOkCancelForm(message);
        _onClickOkButtonCompleted = callback;
    }

    /// <summary>OK/Cancel form; OK runs <paramref name="onOk"/>, and every hiding (also after OK) runs <paramref name="onCancel"/>.</summary>
    public void ShowOkCancel(string message, Action? onOk, Action? onCancel)
    {
        ShowOkCancelForm(message);
        _onClickOk = onOk;
        _onClickCancel = onCancel;
    }

    /// <summary>The captions follow the language only if the box has not been created yet.</summary>
    public void SetLanguage(int language) => _language = language;

    protected override void OnCreate()
    {
        content.Text = string.Empty;
        RefreshButtonText();
    }

    protected override void OnEnable()
    {
        OnlyOkBtn.AddClickListener(OnClickOKButton);
        Btn_Ok.AddClickListener(OnClickOKButton);
        Btn_Cancel.AddClickListener(HideWin);
    }

    protected override void OnDisable()
    {
        OnlyOkBtn.RemoveClickListener(OnClickOKButton);
        Btn_Ok.RemoveClickListener(OnClickOKButton);
        Btn_Cancel.RemoveClickListener(HideWin);
    }

    private void ShowOkCancelForm(string message)
    {
        SceneObject.SetActive(true);
        OnlyOkBtn.SceneObject.SetActive(false);
        Btn_Cancel.SceneObject.SetActive(true);
        Btn_Ok.SceneObject.SetActive(true);
        content.Text = message;
    }

    private void OnClickOKButton()
    {
        _onClickOk?.Invoke();
        _onClickOkButtonCompleted?.Invoke();
        HideWin();
    }

    private void HideWin()
    {
        OnlyOkBtn.SceneObject.SetActive(false);
        Btn_Cancel.SceneObject.SetActive(false);
        Btn_Ok.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
        _onClickCancel?.Invoke();
    }

    private void RefreshButtonText()
    {
        var ok = LocalizedText.Pick(_language, "确定", "確定", "確認", "Confirm");
        var cancel = LocalizedText.Pick(_language, "取消", "取消", "キャンセル", "Cancel");
        Caption(OnlyOkBtn).Text = ok;
        Caption(Btn_Ok).Text = ok;
        Caption(Btn_Cancel).Text = cancel;
    }

    internal static TextLabel Caption(PushButton button) =>
        TextLabel.FirstOnOrBeneath(button)
        ?? throw new InvalidOperationException($"The button '{button.Name}' has no text label on it or beneath it for its caption.");
}
