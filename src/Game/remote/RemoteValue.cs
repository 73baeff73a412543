/*
 * Stores a remote parameter's value as a kind tag plus three storage fields, with the kind
 * deciding which field counts. The Of factories fill one field and leave the others null or zero,
 * which lets equality compare all of them. Readers match the kind exactly and never convert, so a
 * Long 2 asked for through GetDoubleValue in RemoteConfigManager yields that getter's fallback,
 * 1.0.
 */
using System.Globalization;

namespace Orbvale.RemoteData;

/// <summary>What a <see cref="RemoteValue"/> holds.</summary>
public enum RemoteValueKind { Empty, String, Long, Double, Boolean }

/// <summary>A parameter's value: a string, a signed 64-bit integer, a 64-bit float, a boolean, or empty.</summary>
public readonly struct RemoteValue : IEquatable<RemoteValue>
{
    private readonly string? _text;
    /// <summary>
    /// Also carries booleans as 1 or 0, so only Kind separates Of(true) from Of(1L).
    /// </summary>
    private readonly long _long;
    private readonly double _double;

    private RemoteValue(RemoteValueKind kind, string? text, long l, double d)
    {
        Kind = kind;
        _text = text;
        _long = l;
        _double = d;
    }

    /// <summary>
    /// Relies on Empty being the enum's first member, since a default struct has kind 0.
    /// </summary>
    public static readonly RemoteValue Empty = default;

    /// <summary>
    /// Null text becomes "", so Of(null) equals Of("") and still counts as a String, not Empty.
    /// </summary>
    public static RemoteValue Of(string value) => new(RemoteValueKind.String, value ?? "", 0, 0);
    public static RemoteValue Of(long value) => new(RemoteValueKind.Long, null, value, 0);
    public static RemoteValue Of(double value) => new(RemoteValueKind.Double, null, 0, value);
    public static RemoteValue Of(bool value) => new(RemoteValueKind.Boolean, null, value ? 1 : 0, 0);

    public RemoteValueKind Kind { get; }

    public bool TryGetString(out string value) { value = _text ?? ""; return Kind == RemoteValueKind.String; }
    /// <summary>
    /// The out value is set even on a mismatch: Of(true) gives 1 here but returns false, so check
    /// the result first.
    /// </summary>
    public bool TryGetLong(out long value) { value = _long; return Kind == RemoteValueKind.Long; }
    public bool TryGetDouble(out double value) { value = _double; return Kind == RemoteValueKind.Double; }
    public bool TryGetBoolean(out bool value) { value = _long != 0; return Kind == RemoteValueKind.Boolean; }

    /// <summary>The value as the remote service's in-app defaults take it (null when empty).</summary>
    public object? Boxed => Kind switch
    {
        RemoteValueKind.String => _text,
        RemoteValueKind.Long => _long,
        RemoteValueKind.Double => _double,
        RemoteValueKind.Boolean => _long != 0,
        _ => null,
    };

    /// <summary>
    /// Equals, unlike ==, treats NaN as equal to itself, as hashed lookups need.
    /// </summary>
    public bool Equals(RemoteValue other) => Kind == other.Kind && _text == other._text && _long == other._long && _double.Equals(other._double);
    public override bool Equals(object? obj) => obj is RemoteValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, _text, _long, _double);
    public static bool operator ==(RemoteValue a, RemoteValue b) => a.Equals(b);
    public static bool operator !=(RemoteValue a, RemoteValue b) => !a.Equals(b);

    /// <summary>
    /// Invariant formatting keeps the text the same under every system culture.
    /// </summary>
    public override string ToString() => Kind switch
    {
        RemoteValueKind.String => _text ?? "",
        RemoteValueKind.Long => _long.ToString(CultureInfo.InvariantCulture),
        RemoteValueKind.Double => _double.ToString("R", CultureInfo.InvariantCulture),
        RemoteValueKind.Boolean => _long != 0 ? "True" : "False",
        _ => "(empty)",
    };
}
