using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Boot;

/// <summary>Fills a loading bar (the image's fill amount) from empty each time it is shown:
/// slowly on the start screen, twice as fast anywhere else.</summary>
public sealed class loading : Component
{
    public const float StartSceneRate = 0.175f;
    public const float Rate = 0.35f;

    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnEnable()
    {
        if (_image is not null) _image.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (_image is null) return;
        float rate = Engine.Scenes.ActiveIndex == 0 ? StartSceneRate : Rate;
        _image.FillAmount += Time.DeltaTime * rate;
    }
}
