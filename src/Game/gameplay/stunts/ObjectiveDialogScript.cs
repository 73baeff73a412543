/*
 * Shows and hides the objective dialog; confirming it also hides the Meter object and the nitro
 * button, skipping whichever is missing, and leaves the time scale alone.
 */
using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Stunts;

/// <summary>The challenge's objective, shown until the player confirms it.</summary>
public sealed class ObjectiveDialogScript : Component
{
    public SceneObject? ObjectiveDialog;

    public void ShowObjectiveDialog() => ObjectiveDialog?.SetActive(true);

    public void HideObjectiveDialog() => ObjectiveDialog?.SetActive(false);

    public void OkButtonClicked()
    {
        FlowSounds.Click(Engine);
        FlowSounds.HideMeter(Engine);
        GameplayScript.instance?.nitrobutton?.SetActive(false);
        HideObjectiveDialog();
    }
}
