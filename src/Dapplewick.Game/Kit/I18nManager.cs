using System.Globalization;
using Dapplewick.Engine.Overlay;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Kit;

/// <summary>
/// The kit's translations: the languages the game speaks, the one the player chose (kept in the preferences under
/// "language"), the texts by key, and the switch to the next language, which rewrites every translated text on
/// screen at once. A player who never chose starts in the machine's language when the game speaks it, else in English.
/// Reached as <c>TamskManager.Instance.i18nManager</c>.
/// </summary>
public sealed class I18nManager : BaseManager
{
    /// <summary>The preference holding the chosen language's code.</summary>
    public const string LanguageKey = "language";

    private TranslationTable _table = TranslationTable.Default;
    private int _current;

    /// <summary>Goes up with every change of language (or of table), so translated texts know to rewrite themselves.</summary>
    public int Version { get; private set; }

    public TranslationTable Table => _table;
    public int LanguageCount => _table.Languages.Count;

    /// <summary>The language now in use; null when the table has none.</summary>
    public Language? CurrentLanguage => LanguageCount > 0 ? _table.Languages[_current] : null;

    /// <summary>The flag of the language now in use; null when the table has none.</summary>
    public Sprite? CurrentFlag => CurrentLanguage?.Flag;

    protected override void Register(TamskManager kit) => kit.i18nManager = this;

    protected override void OnManagerCreated() => _current = StartingLanguage();

    /// <summary>Uses another table of languages and texts (the stored choice is kept when the new table has it).</summary>
    public void UseTable(TranslationTable table)
    {
        _table = table;
        _current = StartingLanguage();
        Changed();
    }

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public string Translate(string key) => _table.Text(key, _current);

    /// <summary>The text of <paramref name="key"/> in the current language with <paramref name="argument"/> in its "{0}".</summary>
    public string Translate(string key, string? argument) => _table.Text(key, _current, argument);

    /// <summary>Switches to the next language of the table (after the last comes the first) and stores the choice.</summary>
    public void NextLanguage()
    {
        if (LanguageCount == 0) return;
        Choose((_current + 1) % LanguageCount);
    }

    /// <summary>Switches to the language before the current one (before the first comes the last) and stores the choice.</summary>
    public void PreviousLanguage()
    {
        if (LanguageCount == 0) return;
        Choose((_current + LanguageCount - 1) % LanguageCount);
    }

    /// <summary>Switches to the language of <paramref name="code"/>; false (and no change) when the game does not speak it.</summary>
    public bool SetLanguage(string code)
    {
        int index = IndexOf(code);
        if (index < 0) return false;
        Choose(index);
        return true;
    }

    private void Choose(int index)
    {
        _current = index;
        if (World.TryService<Session>()?.Prefs is { } prefs)
        {
            prefs.SetString(LanguageKey, _table.Languages[index].Code);
            prefs.Flush();
        }
        Changed();
    }

    private void Changed()
    {
        Version++;
        TextTranslator.Of(World).RefreshAll();
    }

    private int StartingLanguage()
    {
        if (LanguageCount == 0) return 0;
        string stored = World.TryService<Session>()?.Prefs.GetString(LanguageKey) ?? "";
        int index = IndexOf(stored);
        if (index >= 0) return index;
        index = IndexOf(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName);
        return index >= 0 ? index : 0;
    }

    private int IndexOf(string code)
    {
        for (int i = 0; i < LanguageCount; i++)
            if (string.Equals(_table.Languages[i].Code, code, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
