using Zubo.Engine;
using Zubo.Game.Ape;
using Zubo.Game.Core;
using Zubo.Game.UI;

namespace Zubo.Game.Level;

/// <summary>
/// A volume of a level that teaches: a living ape entering it asks for its hint, and the ape
/// leaving it (alive or not) lets the hint go. Its collider is a trigger.
/// </summary>
public sealed class TutorialTrigger : Component, ITriggerHandler
{
    public TutorialMananger.TutorialId _tutorialId;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Player>() is { IsDead: false }) Signals.Get<Signal_TutorialShow>().Dispatch(_tutorialId);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<Player>() != null) Signals.Get<Signal_TutorialHide>().Dispatch(_tutorialId);
    }
}
