namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>What the window's GL says about itself.</summary>
public static class GraphicsDevice
{
    /// <summary>The renderer's name, or null when there is no current GL or it cannot be asked.</summary>
    public static string? RendererName() => Gl.RendererName();

    /// <summary>True for renderers that draw on the CPU: every pixel costs, so quality starts low.</summary>
    public static bool IsSoftware(string? rendererName) =>
        rendererName is not null && (rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("software", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("swrast", StringComparison.OrdinalIgnoreCase));
}
