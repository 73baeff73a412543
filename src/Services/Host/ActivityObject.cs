namespace Skyramp.Services.Host;

/// <summary>The game's activity: the handle the maker's classes are given, and the way to system services.</summary>
public sealed class ActivityObject : HostObject
{
    private readonly ActivityManagerObject _activityManager;

    internal ActivityObject(ActivityManagerObject activityManager) => _activityManager = activityManager;

    public override string ClassName => HostRuntime.ActivityClass;

    protected override object? InvokeCore(string method, object?[] args)
    {
        switch (method)
        {
            case "getSystemService":
                // Unknown services answer null, as on the phone.
                return new HostArgs(ClassName, method, args, 1).String(0) == "activity" ? _activityManager : null;
            case "getPackageName":
                _ = new HostArgs(ClassName, method, args, 0);
                return "com.skyramp.game";
            default:
                return base.InvokeCore(method, args);
        }
    }
}
