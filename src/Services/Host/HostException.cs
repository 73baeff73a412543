namespace Skyramp.Services.Host;

/// <summary>A host class, method or field that does not exist, or a call with the wrong arguments.</summary>
public sealed class HostException(string message) : Exception(message);
