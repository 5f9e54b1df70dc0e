namespace SlideOut.Ads;

/// <summary>Purposes a rewarded request may name; the purpose passed is the value's name.</summary>
public enum AD_TYPE
{
    NONE = 0,
    NEW_GAME = 1,
    CHANGE_SHAPE = 2,
    MISS_CAND = 3,
    HINT = 4,
    UNLOCKED_GAME = 5,
    ERROR_TIME_CLEAR = 6,
    CUSOMER_ANSWER = 7,
}
