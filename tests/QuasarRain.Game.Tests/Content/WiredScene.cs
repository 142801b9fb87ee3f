using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Game.Tests.Progression;
using QuasarRain.Progression;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Content;

/// <summary>
/// The whole game scene over a temporary data folder, the way the program starts it: records loaded,
/// scene 0 built, first frames stepped. <see cref="Restart"/> is a new run over the same folder.
/// </summary>
internal sealed class WiredScene : IDisposable
{
    public readonly SaveFixture Save;
    public Runtime Runtime => Save.Runtime;
    public RuntimeGuard Guard => Save.Guard;
    public HeadlessHost Host { get; private set; } = null!;
    public ScriptedInput Input { get; private set; } = null!;
    public GameScreens Screens => ScreensSceneInstaller.Current!;

    /// <param name="consentJson">The stored consent record; by default the first-start questions were
    /// answered in an earlier run, and null leaves the folder without one (a first start).</param>
    public WiredScene(string? optionsJson = null, string? consentJson = Platform.StoredConsent.AdultDeclined)
    {
        Save = new SaveFixture();
        if (consentJson is not null) Platform.StoredConsent.Write(Save.Folder, consentJson);
        if (optionsJson is not null) File.WriteAllText(Save.PathOf(OptionsManager.FileName), optionsJson);
        Start();
    }

    private void Start()
    {
        Runtime.RegisterScene(0, GameScene.Build);
        Input = new ScriptedInput();
        Runtime.InputSource = Input;
        PersistentRecords.LoadAll();
        Host = new HeadlessHost(Runtime);
        Runtime.LoadSceneNow(0);
        Screens.FlowSystem.DefaultTransitionAnimationOnOpenAction = new ScreenTransitionAnimationNone();
        Screens.FlowSystem.DefaultTransitionAnimationOnBackAction = new ScreenTransitionAnimationNone();
        Host.Run(3);
    }

    public void Restart()
    {
        Save.Restart();
        Start();
    }

    /// <summary>Presses and releases the pointer over <paramref name="target"/>, as a mouse click would.</summary>
    public void Click(SceneObject target)
    {
        Input.Hold(target.Rect().WorldRect.Center);
        Host.Step();
        Input.Release();
        Host.Run(2);
    }

    /// <summary>Opens the options screen on one of its pages, as the title's Options button and a tab would.</summary>
    public void OpenOptionsPage(int page)
    {
        Screens.OptionsButton.Press();
        Host.Step();
        Screens.OptionsTabs.TabNavigationButtons[page].Press();
        Host.Run(2);
    }

    /// <summary>The options record as the file holds it now.</summary>
    public GameOptions OptionsOnDisk()
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Save.PathOf(OptionsManager.FileName)))!.AsObject();
        return OptionsManager.FromJson(root);
    }

    public void Dispose() => Save.Dispose();
}
