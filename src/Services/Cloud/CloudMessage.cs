/*
 * Parse turns JSON text into an immutable CloudMessage, checking the kind of each value it reads
 * and ignoring properties it does not know. Every shape error becomes a FormatException naming the
 * offending part, so a caller has one exception type to handle for bad content. The two event
 * argument classes carry a parsed message or a token to subscribers.
 */
using System.Text.Json;

namespace Skyramp.Services.Cloud;

/// <summary>The Android part of a notification.</summary>
public sealed record AndroidNotification(string? ChannelId);

/// <summary>The notification part of a message.</summary>
public sealed record MessageNotification(AndroidNotification? Android);

/// <summary>A push message: its data entries (string to string, in the order they were sent) and an
/// optional notification part.</summary>
public sealed record CloudMessage(IReadOnlyList<KeyValuePair<string, string>> Data, MessageNotification? Notification)
{
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Reads a message file: {"data": {"key": "value", ...}, "notification": {"android": {"channelId": "..."}}};
    /// both parts optional. A file that does not have this shape is a <see cref="FormatException"/>.</summary>
    public static CloudMessage Parse(string json)
    {
        JsonDocument doc;
        // Syntax errors arrive as JsonException and are rethrown as FormatException, the type the
        // shape checks below use.
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException ex) { throw new FormatException("not JSON: " + ex.Message); }
        // The document is disposed on return and on a failed check. The result holds strings and
        // no JSON elements, so it stays valid afterwards.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            var data = new List<KeyValuePair<string, string>>();
            // With no "data" the list is empty, not null. An explicit null is a present value of
            // the wrong kind and is rejected.
            if (root.TryGetProperty("data", out var d))
            {
                if (d.ValueKind != JsonValueKind.Object) throw new FormatException("\"data\" must be an object of strings");
                // A list keeps the sent order and also repeated keys: {"a": "1", "a": "2"} gives
                // two entries, so a reader has to decide which one counts.
                foreach (var p in d.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"data \"{p.Name}\" must be a string");
                    data.Add(new(p.Name, p.Value.GetString()!));
                }
            }
            MessageNotification? notification = null;
            // Absence is kept at each level: no "notification" gives null, an empty one gives a
            // MessageNotification whose Android is null, and an empty "android" gives an
            // AndroidNotification whose ChannelId is null.
            if (root.TryGetProperty("notification", out var n))
            {
                if (n.ValueKind != JsonValueKind.Object) throw new FormatException("\"notification\" must be an object");
                AndroidNotification? android = null;
                if (n.TryGetProperty("android", out var a))
                {
                    if (a.ValueKind != JsonValueKind.Object) throw new FormatException("\"notification.android\" must be an object");
                    string? channel = null;
                    if (a.TryGetProperty("channelId", out var c))
                    {
                        if (c.ValueKind != JsonValueKind.String) throw new FormatException("\"notification.android.channelId\" must be a string");
                        channel = c.GetString();
                    }
                    android = new AndroidNotification(channel);
                }
                notification = new MessageNotification(android);
            }
            return new CloudMessage(data, notification);
        }
    }
}

public sealed class MessageReceivedEventArgs(CloudMessage message) : EventArgs
{
    public CloudMessage Message { get; } = message;
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}
