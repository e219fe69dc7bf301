using Zubo.Engine.Localization;

namespace Zubo.Game.Localization;

/// <summary>The sheets of the text table.</summary>
public enum LocalizationSheets { UI, GAME, SHOP }

/// <summary>
/// The texts the game's code names, by number. Each thousand is one sheet: 1xxx "UI",
/// 2xxx "GAME", 3xxx "SHOP"; the member's name is the text key. Numbers are never reused.
/// </summary>
public enum LocalizationKeys
{
    None = 0,

    DEFAULT_YES = 1001,
    DEFAULT_NO = 1002,
    DEFAULT_OKAY = 1003,
    QUIT_POPUP_ASK = 1004,
    AGE_POPUP_ASK = 1005,
    MAP_LEVEL = 1006,
    RESULT_UNLOCK_HAT = 1007,
    RESULT_UNLOCK_HOUSE = 1008,
    RESULT_RATING_FUN_ASK = 1009,
    RESULT_RATING_RATE_ASK = 1010,
    RESULT_RATING_TOO_BAD = 1011,
    GAMEOVER_CONTINUE = 1012,
    GAMEOVER_RESTART_LEVEL = 1013,
    DAILY_REWARD_HINT_HUB = 1014,
    DAILY_REWARD_HINT_HAT = 1015,
    DAILY_REWARD_CLAIM = 1016,
    DAILY_REWARD_COMPLETED_WEEK = 1017,
    DAILY_REWARD_RETURN_EVERYDAY = 1018,
    DAILY_REWARD_FIRST_TIME = 1019,
    NOTIFICATION_REMINDER_TITLE = 1020,
    NOTIFICATION_REMINDER_MESSAGE = 1021,
    SPONSOR_HEADER = 1022,
    SPONSOR_REWARD_IN = 1023,
    SPONSOR_REWARD_EARNED = 1024,
    SPONSOR_CLOSE = 1025,
    CONSENT_POPUP_ASK = 1026,
    SAVE_UNREADABLE = 1027,
    SAVE_NEWER_VERSION = 1028,
    SAVE_IN_USE = 1029,
    SAVE_UNWRITABLE = 1030,
    SAVE_PLAY_WITHOUT_SAVING = 1031,
    SAVE_START_AFRESH = 1032,
    LANGUAGE_EN = 1101,
    LANGUAGE_FR = 1102,
    LANGUAGE_IT = 1103,
    LANGUAGE_DE = 1104,
    LANGUAGE_ES = 1105,
    LANGUAGE_JA = 1106,
    LANGUAGE_ZH = 1107,
    LANGUAGE_KO = 1108,
    LANGUAGE_PT_BR = 1109,
    LANGUAGE_RU = 1110,
    LANGUAGE_TR = 1111,
    MAP_WORLD_1 = 1202,
    MAP_WORLD_2 = 1203,
    MAP_WORLD_3 = 1204,
    MAP_WORLD_4 = 1205,
    MAP_MORE_LEVELS = 1206,
    LEVEL_NOT_AVAILABLE = 1207,

    // 12xx: the screens around a level (HUD, result, lives, pause and settings, splash).
    SETTINGS_WINDOWED = 1210,
    SETTINGS_BORDERLESS = 1211,
    SETTINGS_FULLSCREEN = 1212,

    TUTORIAL_TAP_TO_SHOOT = 2001,
    TUTORIAL_INPUT_BARREL = 2002,
    TUTORIAL_AUTO_SHOOT = 2003,
    TUTORIAL_TAP_TO_JUMP = 2004,
    TUTORIAL_FIRST_TIME_HUB = 2005,
    TUTORIAL_ZUBO_EATS_LAST_BANANA = 2006,
    TUTORIAL_TAP_BARREL = 2007,
    TUTORIAL_SECOND_TIME_HUB_A = 2008,
    TUTORIAL_SECOND_TIME_HUB_B = 2009,
    TUTORIAL_SECOND_TIME_HUB_C = 2010,
    TUTORIAL_SECOND_TIME_HUB_D = 2011,
    TUTORIAL_SECOND_TIME_HUB_E = 2012,
    TUTORIAL_BOAR_UNLOCK_A = 2013,
    TUTORIAL_BOAR_UNLOCK_B = 2014,
    TUTORIAL_BOAR_UNLOCK_C = 2015,

    SHOP_BUTTON_BUY = 3001,
    SHOP_BUTTON_EQUIP = 3002,
    SHOP_BUTTON_UNEQUIP = 3003,
    SHOP_BUTTON_PLACE = 3004,
    SHOP_BUTTON_REMOVE = 3005,
    SHOP_UNLOCK_REQUIREMENT_EXP = 3006,
    SHOP_POPUP_NO_MONEY = 3007,
    SHOP_POPUP_BUY_CONFIRM = 3008,
    SHOP_POPUP_BUY_CONFIRM_ACCEPT = 3009,
    SHOP_POPUP_BUY_CONFIRM_CANCEL = 3010,
    RATING_POPUP_ASK_FREE_BANANAS = 3011,
    RATING_POPUP_RATE_ASK_NEW = 3012,
    RATING_POPUP_SEND = 3013,
}

/// <summary>Lookups of the game's texts in the current language (<see cref="Localizer"/>).</summary>
public static class LocalizationLookup
{
    private static readonly Dictionary<LocalizationKeys, string> Names = new();

    /// <summary>The sheet a numbered key belongs to.</summary>
    public static LocalizationSheets SheetOf(this LocalizationKeys key) => ((int)key / 1000) switch
    {
        2 => LocalizationSheets.GAME,
        3 => LocalizationSheets.SHOP,
        _ => LocalizationSheets.UI,
    };

    /// <summary>The text key of a numbered key ("QUIT_POPUP_ASK").</summary>
    public static string KeyName(this LocalizationKeys key)
    {
        lock (Names)
        {
            if (!Names.TryGetValue(key, out var name)) Names[key] = name = key.ToString();
            return name;
        }
    }

    public static string SheetName(this LocalizationSheets sheet) => sheet switch
    {
        LocalizationSheets.GAME => "GAME",
        LocalizationSheets.SHOP => "SHOP",
        _ => "UI",
    };

    /// <summary>The text of a numbered key from its own sheet.</summary>
    public static string Text(this LocalizationKeys key) => Localizer.Get(key.SheetOf().SheetName(), key.KeyName());

    /// <summary>The text of a key in a sheet.</summary>
    public static string Text(this LocalizationSheets sheet, string key) => Localizer.Get(sheet.SheetName(), key);

    public static string Text(this LocalizationSheets sheet, LocalizationKeys key) => Localizer.Get(sheet.SheetName(), key.KeyName());

    /// <summary>The key naming a language ("LANGUAGE_PT_BR").</summary>
    public static string LanguageKey(LanguageCode code) => "LANGUAGE_" + code;
}
