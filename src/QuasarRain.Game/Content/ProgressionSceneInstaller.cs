using QuasarRain.Engine;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression;
using QuasarRain.Screens;

namespace QuasarRain.Content;

/// <summary>The gem balance, the shop hint it opens when a purchase is short, and what the player is told about their saves.</summary>
public static class ProgressionSceneInstaller
{
    public static readonly SceneInstaller Installer = new("Progression", AddManagers: AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var shop = context.AddManager<OpenShopPanel>();
        context.AddManager<GemSystem>().Init(shop);
        context.AddManager<SaveNoticePresenter>();
    }
}

/// <summary>
/// Shows the save notices in the message pop-up, one at a time, and asks the restore question when a
/// copy with more progress waits. Notices raised before the screens existed are shown first.
/// </summary>
public sealed class SaveNoticePresenter : Behaviour
{
    private GameScreens? _screens;
    private RestoreDialogParts? _restore;

    /// <summary>The restore question, when it was asked this run.</summary>
    public RestoreDialogParts? RestoreDialog => _restore;

    /// <summary>A save notice is showing in the pop-up (the pop-up's OK button closes it).</summary>
    public bool IsShowingNotice { get; private set; }

    protected override void OnFrame()
    {
        if (!IsShowingNotice && SaveNotice.PendingCount == 0) return;
        _screens ??= ScreensSceneInstaller.Current;
        if (_screens is null) return;
        if (IsShowingNotice)
        {
            if (_screens.PopupScreen.IsOpen) return;
            IsShowingNotice = false;
        }
        if (_restore is { Screen.IsOpen: true }) return;
        if (SaveNotice.TryTake(out var message))
        {
            if (message.TextKey == "save_restore_text" && DataManager.PendingRestore is not null)
            {
                AskRestore(message);
                return;
            }
            if (_screens.PopupScreen.IsOpen) return;
            var strings = Strings.Current;
            _screens.Popup.Open(strings.Get(message.TitleKey), strings.Format(message.TextKey, "value", message.Value));
            IsShowingNotice = true;
        }
    }

    private void AskRestore(SaveMessage message)
    {
        var screens = _screens!;
        if (_restore is null)
        {
            _restore = RestoreDialogBuilder.Build(screens.Kit, screens.Title);
            _restore.Restore.OnClick += () => Answer(restore: true);
            _restore.StartOver.OnClick += () => Answer(restore: false);
        }
        _restore.Description.Value = Strings.Current.Format(message.TextKey, "value", message.Value);
        ScreenFlow.ScreenFlowSystem.Instance?.TryOpenSectionScreen(_restore.Screen, true);
    }

    private void Answer(bool restore)
    {
        if (restore) DataManager.Restore();
        else DataManager.StartOver();
        if (_restore is not null) ScreenFlow.ScreenFlowSystem.Instance?.TryCloseSectionScreen(_restore.Screen, true);
    }
}
