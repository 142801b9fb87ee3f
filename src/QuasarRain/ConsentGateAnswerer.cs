using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Platform;

namespace QuasarRain.Desktop;

/// <summary>
/// Answers the first-start questions through the pointer, as an adult who declines personalized
/// advertisements and analytics: an age on the slider, Confirm, then "Decline all" and Accept.
/// </summary>
public sealed class ConsentGateAnswerer(ScriptedInput input)
{
    /// <summary>Where on the age slider the pointer goes down (a share of its width): an adult's age.</summary>
    public const float AgeOnSlider = 0.3f;

    private int _clickStage;
    private Vector2 _clickAt;

    /// <summary>Clicks started.</summary>
    public int Clicks { get; private set; }

    /// <summary>
    /// Runs every frame before anything else the driver does; true while it is busy with the questions
    /// (a click under way or a question showing), so the driver leaves the pointer alone.
    /// </summary>
    public bool Drive(Runtime runtime)
    {
        if (ContinueClick()) return true;
        if (runtime.Scene.Services.Get<PlatformInstaller.Parts>() is not { } parts) return false;
        var gate = parts.AgeGate;
        if (gate.Screen.IsOpen && !gate.Screen.IsClosing)
        {
            if (parts.ConfirmAge.CurrentUserAge <= ConsentRules.MaxChildAge)
            {
                var r = gate.Slider.SceneObject.GetComponent<RectTransform>()!.WorldRect;
                Click(new Vector2(r.X + r.Width * AgeOnSlider, r.Center.Y));
            }
            else Click(gate.Confirm.SceneObject);
            return true;
        }
        var terms = parts.Terms;
        if (terms.Screen.IsOpen && !terms.Screen.IsClosing)
        {
            if (parts.PersonalizedAdsToggle.IsOptIn || parts.AnalyticsToggle.IsOptIn) Click(terms.DeclineAll.SceneObject);
            else Click(terms.Accept.SceneObject);
            return true;
        }
        // Between the two questions, or while one closes.
        return gate.Screen.IsOpen || terms.Screen.IsOpen || ConsentRules.NeedsTerms(GdprConsentSaveSystem.Current.ConsentSave);
    }

    private void Click(SceneObject target)
    {
        var rect = target.GetComponent<RectTransform>();
        if (rect is null || !target.ActiveInHierarchy) return;
        Click(rect.WorldRect.Center);
    }

    private void Click(Vector2 at)
    {
        _clickAt = at;
        input.Hold(at);
        _clickStage = 1;
        Clicks++;
    }

    // Press on a frame, release two frames later on the same spot, then one idle frame.
    private bool ContinueClick()
    {
        switch (_clickStage)
        {
            case 0:
                return false;
            case 1:
                input.MoveTo(_clickAt);
                _clickStage = 2;
                return true;
            case 2:
                input.Release();
                _clickStage = 3;
                return true;
            default:
                _clickStage = 0;
                return true;
        }
    }
}
