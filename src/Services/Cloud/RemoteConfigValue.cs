using System.Globalization;

namespace Skyramp.Services.Cloud;

/// <summary>Where a value came from: nothing (the type's empty value), the in-app defaults, or the remote service.</summary>
public enum RemoteValueSource { Static, Default, Remote }

/// <summary>One remote value, kept as text the way the service sends it, with typed views.
/// A key that has neither a fetched value nor an in-app default reads as "", 0, 0.0 and false.</summary>
public readonly struct RemoteConfigValue
{
    private readonly string? _text;

    public RemoteConfigValue(string? text, RemoteValueSource source)
    {
        _text = text;
        Source = text is null ? RemoteValueSource.Static : source;
    }

    public RemoteValueSource Source { get; }

    public string StringValue => _text ?? "";

    /// <summary>The value as a signed 64-bit integer; text that is not one is a <see cref="FormatException"/>.</summary>
    public long LongValue
    {
        get
        {
            if (_text is null) return 0;
            if (long.TryParse(_text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)) return v;
            throw new FormatException($"\"{_text}\" is not a whole number");
        }
    }

    /// <summary>The value as a 64-bit float ('.' as the decimal point); text that is not one is a <see cref="FormatException"/>.</summary>
    public double DoubleValue
    {
        get
        {
            if (_text is null) return 0;
            if (double.TryParse(_text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) return v;
            throw new FormatException($"\"{_text}\" is not a number");
        }
    }

    /// <summary>"true"/"false" (any case) or "1"/"0"; other text is a <see cref="FormatException"/>.</summary>
    public bool BooleanValue
    {
        get
        {
            if (_text is null) return false;
            string t = _text.Trim();
            if (t == "1" || t.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (t == "0" || t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            throw new FormatException($"\"{_text}\" is not a boolean");
        }
    }

    public override string ToString() => StringValue;
}
