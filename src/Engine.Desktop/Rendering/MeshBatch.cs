using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>Draws uploaded meshes one after another, as the drawing library's own mesh
/// call does (the same matrices and diffuse colour reach the same uniforms), except that textures stay
/// bound from one mesh to the next and are only bound again when they change. A software renderer
/// copies its whole per-draw pixel state (tens of kilobytes) into the frame's command memory each time a
/// texture is bound anew: drawing a view of a hundred small meshes the library's way held about 9 MiB.
/// Nothing between <see cref="Begin"/> and <see cref="End"/> may make or update a texture (that binds it).</summary>
public sealed unsafe class MeshBatch
{
    public const int Slots = 3;

    private readonly uint[] _bound = new uint[Slots];
    private Shader _shader;
    private Matrix4x4 _view, _projection;
    private Vector4 _colour;
    private bool _open;

    /// <summary>Starts drawing under the current modelview and projection; <see cref="Use"/> picks the shader.</summary>
    public void Begin()
    {
        _shader = default;
        _open = true;
        Array.Clear(_bound);
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
    }

    /// <summary>Draws the following meshes with <paramref name="shader"/>; the textures bound stay bound.</summary>
    public void Use(Shader shader)
    {
        if (shader.Id == _shader.Id && _shader.Id != 0) return;
        _shader = shader;
        _colour = new Vector4(float.NaN);
        Rlgl.EnableShader(shader.Id);
        int viewLoc = shader.Locs[(int)ShaderLocationIndex.MatrixView];
        int projectionLoc = shader.Locs[(int)ShaderLocationIndex.MatrixProjection];
        if (viewLoc != -1) Rlgl.SetUniformMatrix(viewLoc, _view);
        if (projectionLoc != -1) Rlgl.SetUniformMatrix(projectionLoc, _projection);
        for (int slot = 0; slot < Slots; slot++)
        {
            int loc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot];
            if (loc != -1) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>The texture the following meshes sample in <paramref name="slot"/> (0: none).</summary>
    public void SetTexture(int slot, uint id)
    {
        if (_bound[slot] == id) return;
        Rlgl.ActiveTextureSlot(slot);
        if (id != 0) Rlgl.EnableTexture(id); else Rlgl.DisableTexture();
        _bound[slot] = id;
    }

    /// <summary>Draws <paramref name="mesh"/> placed by <paramref name="transform"/> (the library's matrix
    /// layout) tinted by <paramref name="colour"/>.</summary>
    public void Draw(RlMesh mesh, Matrix4x4 transform, Raylib_cs.Color colour)
    {
        var c = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        int colourLoc = _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colourLoc != -1 && c != _colour)
        {
            _colour = c;
            Rlgl.SetUniform(colourLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        int modelLoc = _shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        int normalLoc = _shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (modelLoc != -1) Rlgl.SetUniformMatrix(modelLoc, transform);
        if (normalLoc != -1) Rlgl.SetUniformMatrix(normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(transform)));
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(transform, _view), _projection);
        Rlgl.SetUniformMatrix(_shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Unbinds what the batch bound and leaves the library's state as its own mesh call does.</summary>
    public void End()
    {
        if (!_open) return;
        _open = false;
        for (int slot = Slots - 1; slot >= 0; slot--)
        {
            if (_bound[slot] == 0) continue;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
            _bound[slot] = 0;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetMatrixModelView(_view);
        Rlgl.SetMatrixProjection(_projection);
    }
}
