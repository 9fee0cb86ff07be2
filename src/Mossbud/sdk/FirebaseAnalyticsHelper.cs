/*
 * Connects the app to the analytics and push services. StartAnalytics is the analytics entry point
 * and sets the advertising signal from the age gate before collection begins. For push,
 * InitializeMessaging attaches two relay methods to the service; they log each event and pass it
 * to the handler held in a static field. Those fields and the remembered service are shared by the
 * whole process and cleared whenever a new World is created.
 */
using System.Runtime.ExceptionServices;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Kestovar.SDK.Configuration;

/// <summary>Switches analytics collection on with the ad-personalisation signal the user's age allows.</summary>
public static class FirebaseAnalyticsHelper
{
    /// <summary>The service's predefined login event.</summary>
    public const string EVENT_LOGIN = "login";

    /// <summary>The service's predefined user property that allows ad-personalisation signals.</summary>
    public const string USER_PROPERTY_ALLOW_AD_PERSONALIZATION = "allow_personalized_ads";

    public static void StartAnalytics()
    {
        var child = GatePanel.IsCoppaChild;
        Log.Info("Starting Firebase Analytics mtr: " + (!child ? "True" : "False"));
        var analytics = PlatformServices.Analytics;
        // Set before collection is enabled, so that collection does not start without the signal.
        // A child gets "false".
        analytics.SetUserProperty(USER_PROPERTY_ALLOW_AD_PERSONALIZATION, child ? "false" : "true");
        analytics.SetAnalyticsCollectionEnabled(true);
    }

    public static void LogEventLogin() => LogEvent(EVENT_LOGIN);

    public static void LogEvent(string name) => PlatformServices.Analytics.LogEvent(name);
}

/// <summary>Registers for push messages and logs what arrives; the app sets no handlers.</summary>
public static class FirebaseMessagingHelper
{
    static EventHandler<PushMessageEventArgs>? onMessage;
    static EventHandler<PushTokenEventArgs>? onToken;
    static IPushService? subscribed;

    static FirebaseMessagingHelper() => World.Created += _ =>
    {
        onMessage = null;
        onToken = null;
        subscribed = null;
    };

    /// <summary>
    /// Replaces the current handler, and null removes it. The relay reads the field on each
    /// message, so a change takes effect without subscribing again.
    /// </summary>
    public static void OnMessage(EventHandler<PushMessageEventArgs>? handler) => onMessage = handler;

    public static void OnToken(EventHandler<PushTokenEventArgs>? handler) => onToken = handler;

    public static void InitializeMessaging(EventHandler<PushMessageEventArgs>? messageHandler, EventHandler<PushTokenEventArgs>? tokenHandler)
    {
        onMessage = messageHandler;
        onToken = tokenHandler;
        InitializeMessaging();
    }

    public static void InitializeMessaging()
    {
        var push = PlatformServices.Push;
        push.TokenRegistrationOnInitEnabled = true;
        // Detaches first, so a repeated call does not leave the relays attached twice and deliver
        // each event twice.
        if (subscribed is not null) DisposeMessaging();
        push.MessageReceived += OnMessageReceived;
        push.TokenReceived += OnTokenReceived;
        // Keeps the very instance subscribed to, so that DisposeMessaging detaches from it even if
        // PlatformServices.Push has since changed.
        subscribed = push;
        Log.Info("Firebase Messaging Initialized");
    }

    public static void DisposeMessaging()
    {
        if (subscribed is null) return;
        subscribed.MessageReceived -= OnMessageReceived;
        subscribed.TokenReceived -= OnTokenReceived;
        subscribed = null;
    }

    /// <summary>A registration token is a credential: the log shows only its length and last characters.</summary>
    public static string MaskToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return "(empty)";
        // Only tokens of 16 characters or more show their last four: 20 characters ending in
        // "wxyz" give "****wxyz (20 chars)", while 8 characters give "**** (8 chars)".
        var tail = token.Length >= 16 ? token[^4..] : "";
        return $"****{tail} ({token.Length} chars)";
    }

    public static void OnTokenReceived(object? sender, PushTokenEventArgs token)
    {
        Log.Info("Received Registration Token: " + MaskToken(token.Token));
        onToken?.Invoke(sender, token);
    }

    public static void OnMessageReceived(object? sender, PushMessageEventArgs e)
    {
        ExceptionDispatchInfo? error = null;
        try
        {
            var m = e.Message;
            Log.Info("Received a new message");
            if (m.Notification is { } n)
            {
                Log.Info("title: " + n.Title);
                Log.Info("body: " + n.Body);
            }
            if (!string.IsNullOrEmpty(m.From)) Log.Info("from: " + m.From);
            if (m.Link is not null) Log.Info("link: " + LogText.Shorten(m.Link.OriginalString));
            if (m.Data.Count > 0)
            {
                Log.Info("data:");
                foreach (var (k, v) in m.Data) Log.Info("  " + k + ": " + v);
            }
        }
        catch (Exception ex)
        {
            // A failure while reading or logging the message is held back so that the handler
            // still receives it. It is rethrown afterwards with its first stack trace, unless the
            // handler throws, in which case that exception leaves instead.
            error = ExceptionDispatchInfo.Capture(ex);
        }
        onMessage?.Invoke(sender, e);
        error?.Throw();
    }
}
