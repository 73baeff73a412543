using Skyramp.Engine;

namespace Skyramp.Services.Host;

/// <summary>The maker's preferences store on the host: typed get (with the caller's default for an
/// absent key), put, contains, remove, clear and apply. It keeps its own typed JSON file, apart
/// from the game's settings; changes stay in memory until "apply" writes the file atomically.</summary>
public sealed class PreferencesObject : HostObject
{
    private readonly SettingsStore _store;

    internal PreferencesObject(string? path, Log? log) =>
        _store = new SettingsStore(path, log ?? new Log(console: false));

    public override string ClassName => HostRuntime.PreferencesClass;

    public string? FilePath => _store.FilePath;

    /// <summary>How many times "apply" wrote the store.</summary>
    public int ApplyCount { get; private set; }

    protected override object? InvokeCore(string method, object?[] args)
    {
        switch (method)
        {
            case "getString":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                return _store.GetString(a.String(0), a.String(1));
            }
            case "getInt":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                return _store.GetInt(a.String(0), a.Int(1));
            }
            case "getFloat":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                return _store.GetFloat(a.String(0), a.Float(1));
            }
            case "contains":
                return _store.HasKey(new HostArgs(ClassName, method, args, 1).String(0));
            case "remove":
                _store.DeleteKey(new HostArgs(ClassName, method, args, 1).String(0));
                return null;
            case "clear":
                _ = new HostArgs(ClassName, method, args, 0);
                foreach (var key in _store.Keys.ToList()) _store.DeleteKey(key);
                return null;
            case "putString":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                _store.SetString(a.String(0), a.String(1));
                return null;
            }
            case "putInt":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                _store.SetInt(a.String(0), a.Int(1));
                return null;
            }
            case "putFloat":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                _store.SetFloat(a.String(0), a.Float(1));
                return null;
            }
            case "apply":
                _ = new HostArgs(ClassName, method, args, 0);
                ApplyCount++;
                _store.Save();
                return null;
            default:
                return base.InvokeCore(method, args);
        }
    }
}
