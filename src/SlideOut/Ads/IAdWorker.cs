namespace SlideOut.Ads;

/// <summary>One ad source of a rotation.</summary>
public interface IAdWorker
{
    /// <summary>Shows an ad now for <paramref name="adType"/>, or loads one and shows it when ready.</summary>
    void UserChoseToWatchAd(string adType, Action<bool, string>? actionCallBack, Action<bool>? failActionCallBack, Action<bool>? requireNextAdCallBack);

    void CreateAndLoadAd(bool needErrorTip);

    void setCallBack(Action<bool, string>? actionCallBack, Action<bool>? failActionCallBack, Action<bool>? requireNextAdCallBack);

    bool isAdReady();
}
