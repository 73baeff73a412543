/*
 * Stands in for the initialiser that the game calls by method name. InvokeCore passes the
 * arguments through HostArgs, updates the counts where the method has any, and then writes the
 * call to the journal shared with HostRuntime. Commands leave the switch by break and meet at one
 * Record and a null result, while GetStatistics returns its own string. The scene and handler
 * counts only grow, as no method resets them.
 */
using System.Globalization;

namespace Skyramp.Services.Host;

/// <summary>The maker's host initialiser. It is told the activity, every loaded scene, the handler
/// registration and a wait time; on the desktop it only records each call and keeps a few counts
/// for its statistics string. The diagnostic entry points are recorded and never act.</summary>
public sealed class InitializerObject : HostObject
{
    private readonly HostCallJournal _journal;
    private readonly HostRuntime _host;
    private int _scenes, _handlers;
    private long _waitTime;
    private string _lastScene = "";

    internal InitializerObject(HostCallJournal journal, HostRuntime host)
    {
        _journal = journal;
        _host = host;
    }

    public override string ClassName => HostRuntime.InitializerClass;

    protected override object? InvokeCore(string method, object?[] args)
    {
        switch (method)
        {
            case "CurrentLoadedScene":
            {
                var a = new HostArgs(ClassName, method, args, 4);
                a.Object<ActivityObject>(0);
                _lastScene = a.String(1);
                // These two strings are read only for the argument check; their values are kept
                // nowhere but in the journalled args.
                a.String(2);
                a.String(3);
                _scenes++;
                break;
            }
            case "SetHandler":
                new HostArgs(ClassName, method, args, 1).Object<ActivityObject>(0);
                _handlers++;
                break;
            case "updateWaitTime":
                // Keeps the latest value, not a sum: 500 followed by 200 reports waitTime=200.
                _waitTime = new HostArgs(ClassName, method, args, 1).Long(0);
                break;
            case "ReadyToClose":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                a.Object<ActivityObject>(0);
                a.Long(1);
                break;
            }
            case "CancelToClose":
            case "TestSleep":
            case "InfiniteLoop":
            case "DeadLock":
            case "Crash":
            case "CrashCatch":
                new HostArgs(ClassName, method, args, 1).Object<ActivityObject>(0);
                break;
            case "GetStatistics":
                _ = new HostArgs(ClassName, method, args, 0);
                // Recorded here because the return below skips the shared Record after the switch.
                _journal.Record(method, args);
                return string.Create(CultureInfo.InvariantCulture,
                    $"scenes={_scenes};handlers={_handlers};waitTime={_waitTime};lastScene={_lastScene};api={_host.Options.ApiLevel}");
            // An unknown name throws in the base, so it never reaches the journal.
            default:
                return base.InvokeCore(method, args);
        }
        // Reached only by break, after the arguments were read, so a call that throws on them
        // leaves no entry.
        _journal.Record(method, args);
        return null;
    }
}
