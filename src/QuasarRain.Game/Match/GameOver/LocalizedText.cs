/*
 * Fills an interface text from a string table and named variables. Values given to Set are only
 * stored; nothing on screen changes until RefreshString formats the key with them, so set first
 * and refresh after. The table behind it is built on first use and kept in the runtime's statics,
 * shared by later lookups in that run.
 */
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Match.GameOver;

/// <summary>A text filled from the string table with named variables; refreshed when asked.</summary>
public sealed class LocalizedText : Component
{
    public string Key = "";
    public Text? Text;
    private readonly Dictionary<string, object?> _variables = new(StringComparer.Ordinal);

    public void Set(string name, object? value) => _variables[name] = value;

    public string RefreshString()
    {
        // Variables persist between refreshes, so a caller needs to set only those that changed.
        string value = Strings.Current.Format(Key, _variables);
        var target = Text ?? SceneObject.GetComponent<Text>();
        if (target is not null) target.Value = value;
        return value;
    }
}

/// <summary>The string table of the run (English), loaded once.</summary>
public static class Strings
{
    private sealed class Holder
    {
        public Localizer? Localizer;
    }

    public static Localizer Current
    {
        get
        {
            var h = Runtime.Current.Statics<Holder>();
            if (h.Localizer is not null) return h.Localizer;
            try
            {
                h.Localizer = new Localizer(Content.GameContent.For(Runtime.Current).RequireStrings(), Runtime.Current.Log);
            }
            catch (DefinitionException e)
            {
                // The empty table is cached too, so a broken file is logged once per run and not
                // retried.
                Log.Error($"The string table cannot be loaded: {e.Message}");
                h.Localizer = new Localizer(new StringTable("en", new Dictionary<string, string>()), Runtime.Current.Log);
            }
            return h.Localizer;
        }
    }
}
