/*
 * Gives senders and listeners one shared spelling of each event's text, since a mistyped string
 * would compile and simply name another event. Each text must stay distinct, or two events would
 * become one. Being const, the values are copied into the assemblies that use them, so those must
 * be rebuilt when a text changes.
 */
namespace SlideOut.Framework;

/// <summary>Names of the UI events on the event bus.</summary>
public static class UIEventType
{
    public const string TAB_FUNCTION = "TAB_FUNCTION";
    public const string ALERTPANEL_HINT_CONFIRM = "ALERTPANEL_HINT_CONFIRM";
    /// <summary>
    /// The name and the text share the spelling ALERTPANEM, unlike the ALERTPANEL entries around
    /// it; a search for that prefix misses this one.
    /// </summary>
    public const string ALERTPANEM_HINT_APPLY = "ALERTPANEM_HINT_APPLY";
    public const string ALERTPANEL_EDIT_FINISH_CONFIRM = "ALERTPANEL_EDIT_FINISH_CONFIRM";
    public const string ALERTPANEL_EDIT_RENEW_CONFIRM = "ALERTPANEL_EDIT_RENEW_CONFIRM";
    public const string ALERTPANEL_CONFIRM = "ALERTPANEL_CONFIRM";
    public const string ALERTPANEL_CANCEL = "ALERTPANEL_CANCEL";
    public const string CHANGE_STATE = "CHANGE_STATE";
    public const string CHANGE_STATE_ON = "CHANGE_STATE_ON";
    public const string INFER_STATE_CHANGE = "INFER_STATE_CHANGE";
    public const string INFER_BACK_CLICK = "INFER_BACK_CLICK";
    public const string SHOW_DOWNLOAD_MAP_TIPS = "SHOW_DOWNLOAD_MAP_TIPS";
    public const string WELCOME_FRAME = "WELCOME_FRAME";
    public const string NEW_GAME_CHOSE = "NEW_GAME_CHOSE";
    public const string MISS_CAND_BACK_HIDE = "MISS_CAND_BACK_HIDE";
    public const string MISS_CAND_BACK_SHOW = "MISS_CAND_BACK_SHOW";
    public const string COLOR_SETTING_CHANGE = "COLOR_SETTING_CHANGE";
    public const string COLOR_SETTING_CHANGE_STAGE2 = "COLOR_SETTING_CHANGE_STAGE2";
    public const string VALUE_BLOD_CHANGE = "VALUE_BLOD_CHANGE";
    public const string CANDIDATE_BLOD_CHANGE = "CANDIDATE_BLOD_CHANGE";
    /// <summary>
    /// The text lacks the _CHANGE ending of the constant's name, so the name written out as a
    /// string does not match this event.
    /// </summary>
    public const string SAME_VALUE_SHOW_CHANGE = "SAME_VALUE_SHOW";
    public const string BUDDIES_SHOW_CHANGE = "BUDDIES_SHOW_CHANGE";
    /// <summary>
    /// Here too the text is shorter than the name.
    /// </summary>
    public const string GRID_4_BG_CHANGE = "GRID_4_BG";
    public const string TIMER_SWITCH_CHANGE = "TIMER_SWITCH_CHANGE";
    public const string REDO_BTN_CHANGE = "REDO_BTN_CHANGE";
    public const string ERROR_COUNT_CHANGE = "ERROR_COUNT_CHANGE";
    public const string ALERTPANEL_EDIT_ERROROVER_CONFIRM = "ALERTPANEL_EDIT_ERROROVER_CONFIRM";
    public const string ALERTPANEL_EDIT_ERROROVER_NEWGAME = "ALERTPANEL_EDIT_ERROROVER_NEWGAME";
    public const string LOCK_STATE_OFF = "LOCK_STATE_OFF";
    public const string HELP_BTN_SWITCH_CHANGE = "HELP_BTN_SWITCH_CHANGE";
    public const string BRIGHTNESS_SETTING_CHANGE = "BRIGHTNESS_SETTING_CHANGE";
    /// <summary>
    /// From here on the texts are in camel case, and ordinary string comparison is case-sensitive.
    /// </summary>
    public const string cacheItemDataChange = "cacheItemDataChange";
    public const string playingSudokuChange = "playingSudokuChange";
    public const string sysToggleChange = "sysToggleChange";
    public const string selfToggleChange = "selfToggleChange";
}
