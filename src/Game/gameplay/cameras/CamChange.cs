using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Cameras;

/// <summary>The camera button that switches between two camera objects: the first press shows
/// <see cref="Cam"/> and hides <see cref="CamOrbit"/>, the next one swaps them back.</summary>
public sealed class CamChange : Component
{
    public SceneObject? CamOrbit;
    public SceneObject? Cam;
    public bool CamSwitch = true;

    public void ChangeCam()
    {
        bool was = CamSwitch;
        CamSwitch = !CamSwitch;
        if (was)
        {
            CamOrbit?.SetActive(false);
            Cam?.SetActive(true);
        }
        else
        {
            CamOrbit?.SetActive(true);
            Cam?.SetActive(false);
        }
    }
}
