using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Combat.Effects;

/// <summary>Marks a main screen that can show the message log, with the text that shows it.</summary>
public sealed class ScreenTextLog : Component
{
    public Text? TextLog;
}
