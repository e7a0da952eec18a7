using Dapplewick.Engine.Core;
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Game.Kit;

/// <summary>
/// Keeps the overlay text on its object in the player's language. The game's code goes on writing English; whenever
/// the text changes (a new hint, "LEVEL 3") or the language does, this looks the English up in the kit's table and
/// writes the translation, late in the frame so the player never sees the English. Texts the table does not know
/// (a percentage) are left as they are.
/// </summary>
public sealed class TranslatedText : Component
{
    private OverlayText? _text;
    private string? _written;
    private string? _key;
    private string? _argument;
    private int _version = -1;

    /// <summary>The key of the text now shown; null while the text is not one the table knows.</summary>
    public string? Key => _key;

    /// <summary>Gives every overlay text under <paramref name="root"/> that <paramref name="table"/> knows a translating component (once).</summary>
    public static int AttachToKnownTexts(SceneObject root, TranslationTable table)
    {
        int attached = 0;
        foreach (var text in root.GetComponentsInChildren<OverlayText>(includeInactive: true))
        {
            if (text.Object.GetComponent<TranslatedText>() != null || !table.FindKey(text.Text, out _, out _)) continue;
            text.Object.AddComponent<TranslatedText>();
            attached++;
        }
        return attached;
    }

    protected override void OnCreated() => _text = GetComponent<OverlayText>();

    protected override void OnShown()
    {
        TextTranslator.Of(World).Add(this);
        Refresh();
    }

    protected override void OnHidden() => TextTranslator.Of(World).Remove(this);

    protected override void OnDestroyed() => TextTranslator.Of(World).Remove(this);

    /// <summary>Rewrites the text if the game wrote a new one or the language changed since the last time.</summary>
    internal void Refresh()
    {
        if (_text == null || TamskManager.Instance?.i18nManager is not { } i18n) return;
        string current = _text.Text;
        bool rewritten = !ReferenceEquals(current, _written);
        if (!rewritten && _version == i18n.Version) return;
        _version = i18n.Version;
        if (rewritten)
        {
            if (i18n.Table.FindKey(current, out string key, out string? argument)) { _key = key; _argument = argument; }
            else if (_key == null || !IsTranslationOfCurrentKey(i18n, current)) { _key = null; _written = current; return; }
        }
        if (_key == null) return;
        _text.Text = i18n.Translate(_key, _argument);
        _written = _text.Text;
    }

    // A text set to a translation the table already gave (another copy of this text) keeps its key.
    private bool IsTranslationOfCurrentKey(I18nManager i18n, string text) => _key != null && text == i18n.Translate(_key, _argument);
}

/// <summary>
/// Rewrites the translated texts on screen once a frame, after every step, tween and camera move, just before the
/// host draws; and all of them at once when the language changes.
/// </summary>
public sealed class TextTranslator : WorldSystem
{
    private readonly List<TranslatedText> _shown = new();

    public override FrameStage Stage => FrameStage.Cameras;
    public override int Order => 10_000;

    public static TextTranslator Of(World world) => world.System<TextTranslator>();

    internal void Add(TranslatedText text)
    {
        if (!_shown.Contains(text)) _shown.Add(text);
    }

    internal void Remove(TranslatedText text) => _shown.Remove(text);

    public void RefreshAll() => Step();

    public override void Step()
    {
        for (int i = 0; i < _shown.Count; i++) _shown[i].Refresh();
    }
}
