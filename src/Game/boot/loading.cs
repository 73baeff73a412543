using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Boot;

/// <summary>Fills a loading bar (the image's fill amount) from empty each time it is shown. Given the
/// length of the wait it shows (<see cref="Seconds"/>), it fills over exactly that wait, so it never sits
/// full while the player is still waiting; otherwise slowly on the start screen, twice as fast anywhere else.</summary>
public sealed class loading : Component
{
    public const float StartSceneRate = 0.175f;
    public const float Rate = 0.35f;

    private Image? _image;
    private float _elapsed;

    /// <summary>How long the wait behind the bar lasts; 0 fills at the fixed rates.</summary>
    public float Seconds { get; set; }

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnEnable()
    {
        _elapsed = 0f;
        if (_image is not null) _image.FillAmount = 0f;
    }

    protected override void Update()
    {
        if (_image is null) return;
        if (Seconds > 0f)
        {
            _elapsed += Time.DeltaTime;
            _image.FillAmount = _elapsed / Seconds;
            return;
        }
        float rate = Engine.Scenes.ActiveIndex == 0 ? StartSceneRate : Rate;
        _image.FillAmount += Time.DeltaTime * rate;
    }
}
