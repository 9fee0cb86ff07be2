namespace Mossbud.Platform;

/// <summary>The visible part of a push message.</summary>
public sealed record PushNotificationPart(string? Title, string? Body);

/// <summary>A received push message.</summary>
public sealed record PushMessage
{
    public string From { get; init; } = "";
    public Uri? Link { get; init; }
    public PushNotificationPart? Notification { get; init; }
    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
}

public sealed class PushMessageEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

public sealed class PushTokenEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>The push-message service: token registration and the two events it raises on a thread of its own.</summary>
public interface IPushService
{
    bool TokenRegistrationOnInitEnabled { get; set; }
    event EventHandler<PushMessageEventArgs>? MessageReceived;
    event EventHandler<PushTokenEventArgs>? TokenReceived;
}

/// <summary>The desktop has no push channel: the client initialises and never receives anything.</summary>
public sealed class SilentPushService : IPushService
{
    public bool TokenRegistrationOnInitEnabled { get; set; }
    public event EventHandler<PushMessageEventArgs>? MessageReceived { add { } remove { } }
    public event EventHandler<PushTokenEventArgs>? TokenReceived { add { } remove { } }
}
