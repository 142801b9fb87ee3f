using System.Globalization;
using System.Reflection;
using System.Text;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// The skill card of the roster screen: the ship's authored text with each "{value}" replaced by that
/// value of the skill's definition (its numeric properties, named in camelCase as in the skill file), so
/// the card tells what the skill really does. A name the skill does not have stays as written.
/// </summary>
public static class SkillCard
{
    public static string Fill(string template, Skill? skill)
    {
        if (skill is null || template.IndexOf('{') < 0) return template;
        var text = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                text.Append(template, i, template.Length - i);
                break;
            }
            text.Append(template, i, open - i);
            string name = template.Substring(open + 1, close - open - 1);
            text.Append(Value(skill, name) ?? template.Substring(open, close - open + 1));
            i = close + 1;
        }
        return text.ToString();
    }

    /// <summary>The skill's value of that name as the card shows it, or null.</summary>
    public static string? Value(Skill skill, string name)
    {
        if (name.Length == 0) return null;
        string member = char.ToUpperInvariant(name[0]) + name[1..];
        var property = skill.GetType().GetProperty(member, BindingFlags.Public | BindingFlags.Instance);
        return property?.GetValue(skill) switch
        {
            float f => f.ToString("0.###", CultureInfo.InvariantCulture),
            int n => n.ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
    }
}
