using Dustline.Engine;

namespace Dustline.Game;

/// <summary>Animation-event hooks of the intro landing and the cut-scenes that raise the objective, unguarded.</summary>
public partial class AnimationEvent : Behaviour
{
    public void DoctorHasBeenRevived() => GameManger.instance?.RaiseObjective();

    public void CompanionHasBeenRevived() => GameManger.instance?.RaiseObjective();

    public void ObjectiveAcheived() => GameManger.instance?.RaiseObjective();
}
