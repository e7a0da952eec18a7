/*
 * Holds the game's texts in several languages and turns English text written by the game's code
 * back into a key, so that it can be shown in another language. The table's constructor checks the
 * rows and sorts each one's English into an exact lookup or, if it contains "{0}", into a prefix
 * and suffix pattern. A translation then takes two steps: FindKey gives a key and perhaps an
 * argument, and Text puts both into the chosen language. A language is known by its position in
 * Languages, which is also the position of its text in each row. The texts are written out in
 * GameTexts, and Default joins them to their languages.
 */
using Dapplewick.Engine.Overlay;

namespace Dapplewick.Game.Kit;

/// <summary>One language the game speaks: its code ("en"), its name in itself, and its flag, drawn the first time it is asked for.</summary>
public sealed class Language
{
    /// <summary>
    /// The drawing function runs at the first read of Flag and its result is kept, so building the
    /// language list draws nothing. If the function throws, Lazy keeps the exception too and throws
    /// it again at later reads instead of drawing once more.
    /// </summary>
    private readonly Lazy<Sprite> _flag;

    /// <summary>
    /// The function passed as drawFlag is only stored here, not called, so whatever it needs must
    /// be ready by the first read of Flag rather than when the language is built.
    /// </summary>
    public Language(string code, string nativeName, Func<Sprite> drawFlag)
    {
        Code = code;
        NativeName = nativeName;
        _flag = new Lazy<Sprite>(drawFlag);
    }

    public string Code { get; }
    public string NativeName { get; }
    public Sprite Flag => _flag.Value;

    /// <summary>
    /// Gives the code, so a language put into a message or a log line prints as "fr" and not as its
    /// type name.
    /// </summary>
    public override string ToString() => Code;
}

/// <summary>
/// Every text the player reads, by key, in every language: one row a key, one column a language, the first column
/// the English the game's code writes. A text with "{0}" in it stands for a family of texts with a number or a
/// name in that place ("LEVEL {0}" covers "LEVEL 2").
/// </summary>
public sealed class TranslationTable
{
    /// <summary>
    /// It is searched for and replaced as plain text, not handled by string.Format, so other braces
    /// in a translation need no escaping and forms such as "{1}" or "{0:N2}" get no special
    /// treatment.
    /// </summary>
    public const string Placeholder = "{0}";

    /// <summary>
    /// Key to texts without the key column, so index 0 is the source language and index n is
    /// Languages[n]. The constructor lets in only arrays as long as the language list. Keys compare
    /// ordinally, so case matters.
    /// </summary>
    private readonly Dictionary<string, string[]> _rows = new(StringComparer.Ordinal);
    /// <summary>
    /// The way back from English to key, only for texts without a placeholder. The match is exact:
    /// a different capital, space or punctuation mark makes it a text the table does not know.
    /// </summary>
    private readonly Dictionary<string, string> _keyOfSource = new(StringComparer.Ordinal);
    /// <summary>
    /// Source texts with a placeholder, cut in two around it. They stay in row order, and FindKey
    /// takes the first that fits, so where two patterns could match the same text, the more
    /// specific row has to come first.
    /// </summary>
    private readonly List<(string Key, string Prefix, string Suffix)> _patterns = new();

    /// <param name="languages">The languages, the source language (the one the code writes) first.</param>
    /// <param name="rows">Each row a key followed by its text in each language, in the order of <paramref name="languages"/>.</param>
    public TranslationTable(IReadOnlyList<Language> languages, IEnumerable<string[]> rows)
    {
        // The list is kept as it was passed, not copied. The rows are checked against its length
        // only here, so it must not grow, shrink or change order afterwards, or language numbers
        // would no longer point at the right column.
        Languages = languages;
        foreach (var row in rows)
        {
            // One key plus one text per language: with three languages a row needs four entries,
            // and one with three entries is reported as having 2 texts. Checking this first makes
            // row[0] and languages[i] below valid. The message tests the length itself because an
            // empty row has no key to name.
            if (row.Length != languages.Count + 1)
                throw new ArgumentException($"The translation '{(row.Length > 0 ? row[0] : "")}' has {row.Length - 1} texts for {languages.Count} languages.", nameof(rows));
            string key = row[0];
            // Dropping the key makes text positions equal language positions: "fr", second in the
            // list, is texts[1].
            var texts = row[1..];
            // Each text must be filled in and must agree with the source text on having a
            // placeholder or not. Otherwise a translation would lose the level number, or show a
            // bare "{0}" for a text that has no argument. The source text is tested first, against
            // itself, so for it only the empty check counts, and a null there throws before later
            // turns of the loop read texts[0].
            for (int i = 0; i < texts.Length; i++)
                if (string.IsNullOrEmpty(texts[i]) || texts[i].Contains(Placeholder) != texts[0].Contains(Placeholder))
                    throw new ArgumentException($"The translation '{key}' in {languages[i].Code} is missing or does not keep its \"{Placeholder}\".", nameof(rows));
            // Two rows with one key are an error, not an overwrite. For the rows of Default, this
            // and the checks above throw while the static property is being set up, so a bad row
            // shows up as a TypeInitializationException at the first use of the class.
            if (!_rows.TryAdd(key, texts)) throw new ArgumentException($"The translation '{key}' is in the table twice.", nameof(rows));
            string source = texts[0];
            // Finds only the first placeholder. A second one in the source text would stay in the
            // suffix as literal characters, and FindKey would then expect to see them in the
            // game's text.
            int at = source.IndexOf(Placeholder, StringComparison.Ordinal);
            // "LEVEL {0}" has its placeholder at 6, giving the prefix "LEVEL " and an empty
            // suffix. A text without one goes to the exact lookup instead, where TryAdd keeps the
            // first key if two rows share the same English; the later row can then be reached by
            // its key but not through FindKey.
            if (at >= 0) _patterns.Add((key, source[..at], source[(at + Placeholder.Length)..]));
            else _keyOfSource.TryAdd(source, key);
        }
    }

    /// <summary>
    /// The position in this list is the number that Text takes as its language.
    /// </summary>
    public IReadOnlyList<Language> Languages { get; }

    public IEnumerable<string> Keys => _rows.Keys;

    /// <summary>
    /// Tells a missing row from a present one, which the result of Text cannot do for certain,
    /// since Text falls back to the key.
    /// </summary>
    public bool Contains(string key) => _rows.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in language <paramref name="language"/>; the key itself when the table has no such row.</summary>
    public string Text(string key, int language) =>
        _rows.TryGetValue(key, out var texts) && language >= 0 && language < texts.Length ? texts[language] : key;

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/> with <paramref name="argument"/> in its "{0}".</summary>
    public string Text(string key, int language, string? argument)
    {
        // The other overload handles an unknown key or a language number out of range by returning
        // the key, so this one does not fail on them either.
        string text = Text(key, language);
        // A null argument means a plain text and leaves it untouched, so a family's key passed
        // without an argument shows its "{0}". Replace fills every placeholder in the translation,
        // wherever the language puts it: "level_n" with "2" in French gives "NIVEAU 2".
        return argument == null ? text : text.Replace(Placeholder, argument, StringComparison.Ordinal);
    }

    /// <summary>
    /// The key of a source-language text as the code wrote it, and for a text of a family the part that fills its
    /// "{0}". False for a text the table does not know (a percentage, a name).
    /// </summary>
    public bool FindKey(string sourceText, out string key, out string? argument)
    {
        // Set before the first return, so an exact match and a failed search both hand back null,
        // which Text reads as nothing to fill in.
        argument = null;
        // Exact texts come before patterns, so a row written for one particular text wins over a
        // family that would also cover it. On a miss TryGetValue leaves key null, which is why
        // each path below sets it again.
        if (_keyOfSource.TryGetValue(sourceText, out key!)) return true;
        foreach (var (k, prefix, suffix) in _patterns)
        {
            // The length must be strictly greater, so the argument has at least one character:
            // "LEVEL " alone, 6 characters against a prefix of 6, is no match. It also keeps
            // prefix and suffix from claiming the same characters in a short text, which would
            // make the slice below invalid.
            if (sourceText.Length > prefix.Length + suffix.Length
                && sourceText.StartsWith(prefix, StringComparison.Ordinal) && sourceText.EndsWith(suffix, StringComparison.Ordinal))
            {
                key = k;
                // What lies between prefix and suffix, taken as it stands with no check that it is
                // a number: "LEVEL 12" gives [6..^0], which is "12".
                argument = sourceText[prefix.Length..^suffix.Length];
                return true;
            }
        }
        // An empty key rather than null keeps the non-nullable out parameter true to its type;
        // callers should go by the returned false.
        key = "";
        return false;
    }

    /// <summary>The game's languages and texts.</summary>
    public static TranslationTable Default { get; } = new(
        new[]
        {
            new Language("en", "English", () => FlagPictures.UnitedKingdom(FlagPictures.Width, FlagPictures.Height)),
            new Language("fr", "Français", () => FlagPictures.France(FlagPictures.Width, FlagPictures.Height)),
            new Language("de", "Deutsch", () => FlagPictures.Germany(FlagPictures.Width, FlagPictures.Height)),
        },
        GameTexts.Rows);
}

/// <summary>The game's texts: key, English, French, German.</summary>
internal static class GameTexts
{
    // French puts a no-break space before "!" so the mark never starts a line of its own.
    private const string Bang = "\u00A0!";

    /// <summary>
    /// The columns must follow the order of the languages in Default, so a new language needs an
    /// entry there and one more text in each row. The English column is also what FindKey searches:
    /// it has to match what the game's code writes character for character, and changing it in only
    /// one of the two places leaves that text untranslated. The keys are free of that tie, but must
    /// be unique.
    /// </summary>
    public static readonly string[][] Rows =
    {
        // The workshop's overlay.
        new[] { "level_n", "LEVEL {0}", "NIVEAU {0}", "LEVEL {0}" },
        new[] { "scene_workbench", "The Workbench", "L'Établi", "Die Werkbank" },
        new[] { "scene_studio", "The Studio", "Le Studio", "Das Studio" },
        new[] { "scene_boutique", "The Boutique", "La Boutique", "Die Boutique" },
        new[] { "hint_paint", "Paint through the stencil!", "Peins à travers le pochoir" + Bang, "Mal durch die Schablone!" },
        new[] { "hint_peel", "Peel it off to the left!", "Décolle-le vers la gauche" + Bang, "Zieh sie nach links ab!" },
        new[] { "hint_next_layer", "Now the next layer!", "Et maintenant, la couche suivante" + Bang, "Jetzt die nächste Schicht!" },
        new[] { "tap_to_start", "Tap to start", "Touche pour commencer", "Tippen zum Starten" },
        new[] { "next_customer", "Next customer!", "Client suivant" + Bang, "Nächster Kunde!" },
        new[] { "stick_it", "Stick it!", "Colle-le" + Bang, "Aufkleben!" },
        new[] { "hint_zoom", "Scroll or pinch to resize", "Molette ou pincement pour la taille", "Scrollen oder zoomen für die Größe" },
        new[] { "hint_stick", "Drag it into place, then Stick it!", "Place-le, puis Colle-le" + Bang, "Zieh ihn an seinen Platz, dann Aufkleben!" },
        new[] { "hint_pick_sticker", "Pick a sticker", "Choisis un autocollant", "Wähle einen Sticker" },
        new[] { "payoff_done", "Done!", "Terminé" + Bang, "Fertig!" },
        new[] { "payoff_workshop", "Workshop finished!", "Atelier terminé" + Bang, "Werkstatt geschafft!" },
        new[] { "payoff_everyone", "Every customer is happy!", "Tous les clients sont ravis" + Bang, "Alle Kunden sind glücklich!" },
        new[] { "end_title", "That's every customer!", "C'était le dernier client" + Bang, "Das war der letzte Kunde!" },
        new[] { "end_what_now", "Your decorated gadgets are on the shelf: have a look at them all.",
            "Tes objets décorés sont sur l'étagère : admire-les tous.", "Deine beklebten Geräte stehen im Regal: Schau sie dir alle an." },
        new[] { "hint_on_gadget", "Stickers go on the gadget!", "Les autocollants vont sur l'objet" + Bang, "Sticker gehören aufs Gerät!" },
        new[] { "paint", "Paint", "Peindre", "Malen" },
        new[] { "next", "Next", "Suivant", "Weiter" },
        new[] { "take_with_video", "Take it for a video", "Le prendre (vidéo)", "Nehmen (Video)" },
        new[] { "get_with_video", "Get it for a video", "L'avoir (vidéo)", "Holen (Video)" },
        new[] { "no_thanks", "No, thanks", "Non merci", "Nein, danke" },
        new[] { "tool_marker", "Marker", "Feutre", "Stift" },
        new[] { "tool_roller", "Roller", "Rouleau", "Rolle" },
        new[] { "tool_spray", "Spray", "Bombe", "Sprühdose" },
        new[] { "try_roller", "Try the roller!", "Essaie le rouleau" + Bang, "Probier die Rolle!" },
        new[] { "try_spray", "Try the spray can!", "Essaie la bombe" + Bang, "Probier die Sprühdose!" },
        new[] { "quit_title", "Leave the workshop?", "Quitter l'atelier\u00A0?", "Die Werkstatt verlassen?" },
        new[] { "quit_sticker_kept", "Your sticker is kept for next time, just as you left it.",
            "Ton autocollant est gardé tel quel pour la prochaine fois.", "Dein Sticker bleibt so, wie er ist, fürs nächste Mal." },
        new[] { "sticker_not_back", "The sticker you left unfinished could not be brought back, so a new one begins. Its file is kept in the save folder.",
            "L'autocollant que tu avais laissé inachevé n'a pas pu revenir, alors un nouveau commence. Son fichier est gardé dans le dossier de sauvegarde.",
            "Der Sticker, den du unfertig gelassen hast, konnte nicht zurückkommen, also beginnt ein neuer. Seine Datei bleibt im Speicherordner erhalten." },
        new[] { "quit_keys", "Esc or Enter quits, any other key goes back.", "Échap ou Entrée pour quitter, une autre touche pour revenir.",
            "Esc oder Enter beendet, jede andere Taste führt zurück." },
        new[] { "quit", "Quit", "Quitter", "Beenden" },
        new[] { "keep_painting", "Keep painting", "Continuer", "Weitermalen" },
        new[] { "last_thanks", "Thank you! Every gadget in town is covered in your stickers.",
            "Merci" + Bang + " Tous les gadgets de la ville sont couverts de tes autocollants.",
            "Danke! Jedes Gerät der Stadt trägt jetzt deine Sticker." },

        // The gallery of decorated gadgets.
        new[] { "my_gadgets", "My gadgets", "Mes objets", "Meine Geräte" },
        new[] { "save_picture", "Save picture", "Enregistrer l'image", "Bild speichern" },
        new[] { "gallery_finished", "Finished", "Terminé", "Fertig" },
        new[] { "gallery_in_progress", "In progress", "En cours", "In Arbeit" },
        new[] { "gallery_loading", "Loading...", "Chargement...", "Wird geladen..." },
        new[] { "gallery_sticker_hint", "Tap a sticker to save it on its own", "Touche un autocollant pour l'enregistrer seul",
            "Tippe auf einen Sticker, um ihn einzeln zu speichern" },
        new[] { "gallery_keys", "Left/Right: another gadget \u2022 Up/Down: turn \u2022 +/-: zoom \u2022 Esc, G: close",
            "Gauche/Droite : autre objet \u2022 Haut/Bas : tourner \u2022 +/- : zoom \u2022 Échap, G : fermer",
            "Links/Rechts: anderes Gerät \u2022 Hoch/Runter: drehen \u2022 +/-: Zoom \u2022 Esc, G: schließen" },
        new[] { "gallery_thanks", "Thank you for playing! Here is every gadget you decorated.",
            "Merci d'avoir joué" + Bang + " Voici tous les objets que tu as décorés.", "Danke fürs Spielen! Hier sind alle Geräte, die du beklebt hast." },
        new[] { "gallery_empty", "No decorated gadgets yet: stick a sticker on a gadget and it shows here.",
            "Pas encore d'objet décoré : colle un autocollant sur un objet et il apparaîtra ici.",
            "Noch keine beklebten Geräte: Klebe einen Sticker auf ein Gerät, dann erscheint es hier." },
        new[] { "gallery_saving", "Saving...", "Enregistrement...", "Wird gespeichert..." },
        new[] { "gallery_saved", "Saved to {0}", "Enregistrée dans {0}", "Gespeichert unter {0}" },
        new[] { "gallery_not_saved", "The picture could not be saved: {0}", "L'image n'a pas pu être enregistrée : {0}",
            "Das Bild konnte nicht gespeichert werden: {0}" },
        new[] { "gallery_sticker_pending", "This sticker is still being saved: try again in a moment.",
            "Cet autocollant est encore en cours d'enregistrement : réessaie dans un instant.",
            "Dieser Sticker wird noch gespeichert: Versuch es gleich noch einmal." },
        new[] { "gallery_unreadable", "Some saved stickers could not be read: {0}", "Des autocollants enregistrés n'ont pas pu être lus : {0}",
            "Manche gespeicherten Sticker konnten nicht gelesen werden: {0}" },

        // The palette's colours and patterns (a swatch's name under the mouse, and in the keys' card).
        new[] { "colour_red", "Red", "Rouge", "Rot" },
        new[] { "colour_orange", "Orange", "Orange", "Orange" },
        new[] { "colour_yellow", "Yellow", "Jaune", "Gelb" },
        new[] { "colour_lime", "Lime", "Citron vert", "Hellgrün" },
        new[] { "colour_green", "Green", "Vert", "Grün" },
        new[] { "colour_turquoise", "Turquoise", "Turquoise", "Türkis" },
        new[] { "colour_blue", "Blue", "Bleu", "Blau" },
        new[] { "colour_indigo", "Indigo", "Indigo", "Indigo" },
        new[] { "colour_purple", "Purple", "Violet", "Lila" },
        new[] { "colour_pink", "Pink", "Rose", "Pink" },
        new[] { "colour_light_pink", "Light pink", "Rose pâle", "Rosa" },
        new[] { "colour_brown", "Brown", "Marron", "Braun" },
        new[] { "colour_white", "White", "Blanc", "Weiß" },
        new[] { "colour_navy", "Navy", "Bleu marine", "Marineblau" },
        new[] { "pattern_stripes", "Stripes", "Rayures", "Streifen" },
        new[] { "pattern_dots", "Dots", "Pois", "Punkte" },
        new[] { "pattern_gingham", "Gingham", "Vichy", "Karo" },
        new[] { "pattern_stars", "Stars", "Étoiles", "Sterne" },
        new[] { "pattern_rainbow", "Rainbow", "Arc-en-ciel", "Regenbogen" },
        new[] { "pattern_confetti", "Confetti", "Confettis", "Konfetti" },
        new[] { "pattern_hearts", "Hearts", "Cœurs", "Herzen" },

        // The keys' card (F1 or ?).
        new[] { "keys_title", "Keys", "Touches", "Tasten" },
        new[] { "keys_palette", "The palette's colours", "Les couleurs de la palette", "Die Farben der Palette" },
        new[] { "key_undo", "Ctrl+Z", "Ctrl+Z", "Strg+Z" },
        new[] { "key_redo", "Ctrl+Shift+Z, Ctrl+Y", "Ctrl+Maj+Z, Ctrl+Y", "Strg+Umschalt+Z, Strg+Y" },
        new[] { "key_enter", "Enter", "Entrée", "Eingabe" },
        new[] { "key_space", "Space", "Espace", "Leertaste" },
        new[] { "key_wheel", "Mouse wheel", "Molette", "Mausrad" },
        new[] { "key_escape", "Esc", "Échap", "Esc" },
        new[] { "does_undo", "Undo the last stroke", "Annuler le dernier trait", "Letzten Strich zurücknehmen" },
        new[] { "does_redo", "Redo it", "Le rétablir", "Wiederherstellen" },
        new[] { "does_enter", "Done, Stick it! or Next customer!", "Terminé, Colle-le" + Bang + " ou Client suivant" + Bang,
            "Fertig, Aufkleben! oder Nächster Kunde!" },
        new[] { "does_space", "Take the next customer", "Accueillir le client suivant", "Den nächsten Kunden nehmen" },
        new[] { "does_peel", "Peel the film off by itself", "Décoller le film tout seul", "Die Folie von selbst abziehen" },
        new[] { "does_wheel", "Make the sticker bigger or smaller", "Agrandir ou réduire l'autocollant", "Den Sticker größer oder kleiner machen" },
        new[] { "does_full_screen", "Full screen", "Plein écran", "Vollbild" },
        new[] { "does_escape", "Close a window, or quit", "Fermer une fenêtre, ou quitter", "Ein Fenster schließen oder beenden" },
        new[] { "does_help", "Show or hide these keys", "Afficher ou masquer ces touches", "Diese Tasten zeigen oder verbergen" },
        new[] { "does_gallery", "Show or hide my gadgets", "Afficher ou masquer mes objets", "Meine Geräte zeigen oder verbergen" },

        new[] { "reward_lost", "Closed early: no reward this time", "Vidéo fermée trop tôt : pas de récompense", "Zu früh geschlossen: diesmal keine Belohnung" },

        // The card shown while saving fails.
        new[] { "save_failed", "Your work could not be saved", "Ton travail n'a pas pu être enregistré", "Deine Arbeit konnte nicht gespeichert werden" },
        new[] { "save_kept", "It is kept and saved as soon as the folder takes it again.",
            "Il est gardé et enregistré dès que le dossier l'accepte de nouveau.",
            "Sie bleibt erhalten und wird gespeichert, sobald der Ordner sie wieder annimmt." },
        new[] { "ok", "OK", "OK", "OK" },

        // The settings window.
        new[] { "settings", "Settings", "Réglages", "Einstellungen" },
        new[] { "language", "Language", "Langue", "Sprache" },
        new[] { "language_name", "English", "Français", "Deutsch" },
        new[] { "data_privacy", "Data privacy", "Confidentialité", "Datenschutz" },
        new[] { "data_privacy_note", "How the ads use your data", "Ce que les pubs font de tes données", "Was die Werbung mit deinen Daten macht" },
        new[] { "music", "Music", "Musique", "Musik" },
        new[] { "sound_effects", "Sound effects", "Effets sonores", "Soundeffekte" },
        new[] { "screen_shake", "Screen shake", "Tremblement de l'écran", "Bildschirmwackeln" },
        new[] { "brush_under_pointer", "Brush under the pointer", "Pinceau sous le pointeur", "Pinsel unter dem Mauszeiger" },
    };
}
