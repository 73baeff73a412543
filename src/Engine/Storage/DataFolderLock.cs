namespace Skyramp.Engine;

/// <summary>Keeps a second copy of the game off a data folder: an exclusive hold on
/// "skyramp.lock" for as long as the game runs. The operating system lets go when the process
/// ends, however it ends, so a copy that was killed never blocks the next start.</summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "skyramp.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder, or says in <paramref name="problem"/> why it cannot.</summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? problem)
    {
        string path = Path.Combine(dataDir, FileName);
        bool existed = File.Exists(path);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
            problem = null;
            return new DataFolderLock(stream);
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = $"the data folder \"{dataDir}\" cannot be written ({ex.Message})";
            return null;
        }
        catch (IOException ex) when (existed)
        {
            _ = ex;
            problem = $"another copy of the game is already using the data folder \"{dataDir}\"; close it, or give this one another --data-dir";
            return null;
        }
        catch (IOException ex)
        {
            problem = $"the data folder \"{dataDir}\" cannot be used ({ex.Message})";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
