namespace Vexa;

/// <summary>What a platform's ad implementation ("Vexa.ADDesktop") offers the ad service.</summary>
public interface IADService
{
    /// <summary>Opens a placement; for a rewarded video the callback later tells whether it was watched to the end.</summary>
    bool OpenAd(string adName, Action<bool>? callBackFun);
    /// <summary>Shows the native ad in a screen rectangle (pixels, origin at the bottom left).</summary>
    void OpenAd(string adName, int width, int height, int x, int y);
    /// <summary>True when the placement's video can be shown now.</summary>
    bool IsAdReady(string adName);
    /// <summary>Hides the native ad or the banner.</summary>
    void CloseAd(string adName);
}

/// <summary>What a platform's statistics implementation ("Vexa.TjDesktop") offers.</summary>
public interface ITjService
{
    /// <summary>A named event with a text value.</summary>
    void TJCustomEvent(string eventName, string value);
    /// <summary>A level (a customer) starts.</summary>
    void StartLevel(string level);
    /// <summary>A level (a customer) is finished.</summary>
    void FinishLevel(string level, string extra);
}

/// <summary>What a platform's tool implementation ("Vexa.ToolDesktop") offers.</summary>
public interface IToolService
{
    /// <summary>Ends the application.</summary>
    void ApplicationExit();
}

/// <summary>What a platform's core implementation ("Vexa.CoreDesktop") offers.</summary>
public interface ICoreService
{
    /// <summary>Opens the privacy-policy web page.</summary>
    void OpenPrivacyPolicy();
}

/// <summary>What a platform's publisher implementation ("Vexa.KVZDesktop") offers.</summary>
public interface IKVZService
{
    /// <summary>Shows the publisher's privacy settings screen; the action runs when it closes.</summary>
    void ShowPrivacySettings(Action? PrivacySettingsClosedAction);
}
