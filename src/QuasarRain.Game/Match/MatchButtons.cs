using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Match;

/// <summary>
/// A match button: follows the clicks (pointer or submit) of the button on its object and calls the
/// game manager it was made with.
/// </summary>
public abstract class MatchButton : Behaviour
{
    /// <summary>The manager this button drives, handed over when the button is made.</summary>
    public GameManager? GameManager { get; init; }

    private Button? _button;

    /// <summary>The engine button whose clicks this follows.</summary>
    public Button? Button => _button;

    protected override void OnActivate()
    {
        _button ??= GetComponent<Button>();
        if (_button is not null) _button.OnClick += Click;
        else Log.Warning($"{GetType().Name} on '{Name}' has no button to follow.");
    }

    protected override void OnDeactivate()
    {
        if (_button is not null) _button.OnClick -= Click;
    }

    /// <summary>What a click does.</summary>
    public void Click() => OnClick();

    protected abstract void OnClick();

    /// <summary>The held game manager, else the scene's; null with a warning.</summary>
    protected GameManager? Manager
    {
        get
        {
            var manager = GameManager ?? Match.GameManager.InstanceOrNull;
            if (manager is null) Log.Warning($"{GetType().Name} on '{Name}' has no game manager.");
            return manager;
        }
    }
}

public sealed class StartGameButton : MatchButton
{
    protected override void OnClick() => Manager?.StartGameplay();
}

/// <summary>The HUD's pause button; the pad's Start presses it while a match is in play.</summary>
public sealed class PauseButton : MatchButton
{
    protected override void OnClick() => Manager?.PauseGame();

    protected override void OnFrame()
    {
        // Polled here rather than made a global back action, so Start means nothing in the menus.
        if ((GameManager ?? Match.GameManager.InstanceOrNull) is not { HasMatchStarted: true, Phase: MatchPhase.Playing, IsPaused: false }) return;
        if (Time.TimeScale <= 0f) return;
        if (Runtime!.Input.WasPressed(PadButton.Start)) Click();
    }
}

public sealed class ContinueButton : MatchButton
{
    protected override void OnClick() => Manager?.ResumeGame();
}

/// <summary>Back to the menu: a fresh scene at time scale 1.</summary>
public sealed class ReloadGameButton : MatchButton
{
    protected override void OnClick() => GameManager.ReloadGame();
}

/// <summary>One answer of the rate dialog.</summary>
public sealed class RateGameButton : MatchButton
{
    public bool Yes;

    protected override void OnClick() => Manager?.RateGame(Yes);
}

/// <summary>Switches its target object on when off in the hierarchy, off otherwise.</summary>
public sealed class ToggleObjectButton : MatchButton
{
    public SceneObject? Target;

    protected override void OnClick() => GameManager.Toggle(Target);
}
