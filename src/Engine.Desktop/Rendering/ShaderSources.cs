namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>GLSL pieces more than one of our shaders use.</summary>
public static class ShaderSources
{
    /// <summary>Transforms positions only; for passes that colour pixels without any vertex data
    /// (the sky from the view direction, the shadow map's depth).</summary>
    public const string PositionOnlyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
}
