using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>A bilingual text dictionary: each value holds "Chinese|English" and <see cref="IsChinese"/> picks one.</summary>
public class LanguageManager : Component
{
    private static readonly HostSingle<LanguageManager> _single = new();

    /// <summary>The host's single instance, set when the component is created.</summary>
    public static LanguageManager _LanguageManager { get => _single.Value!; set => _single.Value = value; }

    /// <summary>Which half of a value <see cref="GetLanguage"/> returns.</summary>
    public bool IsChinese = true;

    /// <summary>Key → "Chinese|English".</summary>
    public Dictionary<string, string> TextDic = new()
    {
        { "Day", "天数|DAY" },
    };

    /// <inheritdoc />
    protected override void Awake()
    {
        _LanguageManager = this;
    }

    /// <summary>The text of <paramref name="Key"/> in the current language; empty text when the key is missing or its value is malformed.</summary>
    public string GetLanguage(string Key)
    {
        if (!TextDic.TryGetValue(Key, out var value))
        {
            // the controller may not exist yet (the loading scene has none)
            GameManager._GameManager?.PrintLog("字典中无此KEY");
            return "";
        }
        var parts = value.Split('|');
        if (parts.Length == 2) return IsChinese ? parts[0] : parts[1];
        GameManager._GameManager?.PrintLog("字典中的Value格式不正确");
        return "";
    }
}
