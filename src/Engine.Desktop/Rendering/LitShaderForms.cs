using System.Numerics;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The surface shader's forms a scene draws with, each built the first time a surface needs it, and
/// each given a view's shared values (lights, eye, fog, shadow map) the first time that view uses it. A form
/// no view has used for a while (the start screen's, once the menu shows) is let go: each one the software
/// renderer has compiled holds megabytes of machine code.</summary>
public sealed class LitShaderForms : IDisposable
{
    private readonly LitShader?[] _forms = new LitShader?[LitShaderForm.Count];
    private readonly int[] _setUpInView = new int[LitShaderForm.Count];
    private int _view;

    /// <summary>Views after its last use that a form is kept for (about ten seconds at sixty a second).</summary>
    public const int KeptForViews = 600;

    private SceneLighting _lighting = new();
    private Vector3 _eye;
    private Vector2 _viewport;
    private Vector4? _clipPlane;
    private Matrix4x4 _worldToShadow;
    private float _shadowTexel, _shadowStrength;
    private int _shadowSize;

    /// <summary>Parts every form is built without (the bench's measure of what each costs); setting it
    /// drops the forms built so far.</summary>
    public LitShaderParts Without
    {
        get => _without;
        set
        {
            if (value == _without) return;
            _without = value;
            DropForms();
        }
    }
    private LitShaderParts _without;

    /// <summary>The forms built and kept so far (diagnostics and tests; it allocates).</summary>
    public List<LitShaderForm> Built()
    {
        var built = new List<LitShaderForm>();
        foreach (var f in _forms) if (f is not null) built.Add(f.Form);
        return built;
    }

    /// <summary>Starts a view: the values every form it uses is given before its first surface.</summary>
    public void BeginView(SceneLighting lighting, Vector3 eye, Vector2 viewport, Vector4? clipPlane,
        Matrix4x4 worldToShadow, float shadowTexel, int shadowSize, float shadowStrength)
    {
        _view++;
        if (_view % 60 == 0) DropUnused();
        _lighting = lighting;
        _eye = eye;
        _viewport = viewport;
        _clipPlane = clipPlane;
        _worldToShadow = worldToShadow;
        _shadowTexel = shadowTexel;
        _shadowSize = shadowSize;
        _shadowStrength = shadowStrength;
    }

    /// <summary>The program for <paramref name="form"/>, ready for this view's surfaces. Giving it the view's
    /// values makes it the GL's current program.</summary>
    public LitShader Get(LitShaderForm form)
    {
        int i = form.Index;
        var shader = _forms[i] ??= new LitShader(form, _without);
        if (_setUpInView[i] != _view)
        {
            _setUpInView[i] = _view;
            shader.SetScene(_lighting, _eye, _viewport, _clipPlane);
            shader.SetShadows(_worldToShadow, _shadowTexel, _shadowSize, _shadowStrength);
        }
        return shader;
    }

    private void DropUnused()
    {
        for (int i = 0; i < _forms.Length; i++)
        {
            if (_forms[i] is not { } form || _view - _setUpInView[i] <= KeptForViews) continue;
            form.Dispose();
            _forms[i] = null;
            _setUpInView[i] = 0;
        }
    }

    private void DropForms()
    {
        for (int i = 0; i < _forms.Length; i++)
        {
            _forms[i]?.Dispose();
            _forms[i] = null;
            _setUpInView[i] = 0;
        }
    }

    public void Dispose() => DropForms();
}
