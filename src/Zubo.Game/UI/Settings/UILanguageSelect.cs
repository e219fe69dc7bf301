/*
 * Lets the player pick the game's language from a scrolling list of flag buttons. On waking, the
 * dialog builds one button per supported language, and each button looks up its own flag, font and
 * name. Showing the dialog scrolls to the language in use before the transition starts. A press
 * switches the localizer, stores the choice in the saved data and closes the dialog, while the
 * back button closes it with the language unchanged.
 */
using System.Numerics;
using Zubo.Engine;
using Zubo.Engine.Audio;
using Zubo.Engine.Localization;
using Zubo.Engine.Rendering;
using Zubo.Engine.UI;
using Zubo.Game.Flow;
using Zubo.Game.Localization;
using Zubo.Game.Save;

namespace Zubo.Game.UI;

#pragma warning disable CS0649 // authored fields are set by the content loader

/// <summary>The flag shown for each language.</summary>
public sealed class UILanguageIcons : Asset
{
    [AuthoredRecord]
    public sealed class Entry
    {
        public LanguageCode LanguageCode;
        public Sprite? Sprite;
    }

    private List<Entry> _icons = new();

    /// <summary>The sprite of the first entry for that language, or none.</summary>
    public Sprite? GetIcon(LanguageCode languageCode)
    {
        // A linear search in list order, so if a language is entered twice the later entry is
        // never reached.
        foreach (var entry in _icons)
            if (entry.LanguageCode == languageCode) return entry.Sprite;
        return null;
    }
}

/// <summary>One language of the chooser: its flag, and its name written in itself, in its own font.</summary>
public sealed class UILanguageButton : Component
{
    public LanguageCode LanguageCode;
    private UILanguageIcons? _languageIcons;
    private LanguageFonts? _languageFonts;
    private Image? _flag;
    private Text? _label;
    private Button? _button;

    public Button? Button => _button;

    public void Refresh()
    {
        // A language without an icon entry gives null here, which clears the flag instead of
        // leaving the previous one.
        if (_flag != null) _flag.Sprite = _languageIcons?.GetIcon(LanguageCode);
        if (_label != null)
        {
            // The button's own font set wins over the game-wide one; if the chosen set has no font
            // for this language, the label keeps the font it has.
            if ((_languageFonts ?? GameManager.Fonts)?.GetFont(LanguageCode) is { } font) _label.Font = font;
            _label.Value = LocalizationSheets.UI.Text(LocalizationLookup.LanguageKey(LanguageCode));
        }
    }
}

/// <summary>The language chooser: a scrolling list of the eleven languages, opened from the settings.</summary>
public sealed class UILanguageSelect : UIDialog
{
    /// <summary>
    /// The order here is the order of the buttons, and the first entry takes over the template
    /// itself.
    /// </summary>
    public static readonly LanguageCode[] supportedLanguages =
    [
        LanguageCode.EN, LanguageCode.FR, LanguageCode.IT, LanguageCode.DE, LanguageCode.ES, LanguageCode.JA,
        LanguageCode.ZH, LanguageCode.KO, LanguageCode.PT_BR, LanguageCode.RU, LanguageCode.TR,
    ];

    private UILanguageButton? _languageButtonTemplate;
    private ScrollRect? _scrollRect;
    private AudioClip? _sfxScroll;

    [NotAuthored] private readonly List<UILanguageButton> _itemList = new();

    public IReadOnlyList<UILanguageButton> Items => _itemList;

    protected override void Awake()
    {
        base.Awake();
        BuildList();
    }

    /// <summary>The template becomes the first language's button; copies of it under the same content serve the others.</summary>
    private void BuildList()
    {
        // Building happens once: a filled list is left alone, and without a template the list
        // stays empty.
        if (_itemList.Count > 0 || _languageButtonTemplate == null) return;
        var parent = _languageButtonTemplate.Transform.Parent;
        for (int i = 0; i < supportedLanguages.Length; i++)
        {
            var button = i == 0 ? _languageButtonTemplate : GameObject.Instantiate(_languageButtonTemplate.GameObject, parent).GetComponent<UILanguageButton>()!;
            // Declared inside the loop so that each click handler captures its own language rather
            // than one shared variable.
            var code = supportedLanguages[i];
            button.LanguageCode = code;
            button.GameObject.Name = "Language " + code;
            // Must follow the assignment of LanguageCode, which picks the flag, font and name.
            button.Refresh();
            button.Button?.onClick.AddListener(() => OnButtonLanguageChange(code));
            _itemList.Add(button);
        }
    }

    public override void Show(bool instant)
    {
        _scrollRect?.StopMovement();
        if (_scrollRect != null)
        {
            foreach (var item in _itemList)
            {
                if (item.LanguageCode != Localizer.Language || item.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
                _scrollRect.SnapTo(rt, new Vector2(0.425f, 0.065f), Vector2.Zero);
                // Snapping to an entry near either end can ask for a position beyond the content,
                // so it is held within 0 to 1.
                _scrollRect.VerticalNormalizedPosition = Math.Clamp(_scrollRect.VerticalNormalizedPosition, 0f, 1f);
                break;
            }
        }
        if (_sfxScroll != null) UIManager.Instance?.SoundPlayer?.PlayUISound(_sfxScroll, Rng.Range(0.9f, 1.2f));
        TransitionAnimation(true, instant, null);
    }

    public override void Hide(bool instant) => TransitionAnimation(false, instant, null);

    /// <summary>Switches the game to <paramref name="languageCode"/>, remembers it with the settings and closes.</summary>
    public void OnButtonLanguageChange(LanguageCode languageCode)
    {
        UIManager.Instance?.PlayButtonSoundEffect(1f);
        Localizer.SetLanguage(languageCode);
        if (GameData.Instance is { } data && data.Language != languageCode.ToString())
        {
            // Stored as the enum member's name, such as "PT_BR", which PlayerSettings parses at
            // the next start; renaming a member would make older saves fall back to the system's
            // language.
            data.Language = languageCode.ToString();
            data.Save();
        }
        Hide(false);
    }

    public void OnButtonBack()
    {
        UIManager.Instance?.PlayBackSoundEffect(1f);
        Hide(false);
    }
}
