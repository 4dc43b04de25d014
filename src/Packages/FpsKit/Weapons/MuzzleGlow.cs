using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// Lights a weapon's model with its muzzle flash: for the frame of a shot the model wears its own materials
/// with the flash's light added (<see cref="PartModels.FlashLit"/>), then its own again. Idle between shots.
/// </summary>
public sealed class MuzzleGlow : Behaviour
{
    public MeshRenderer? model;

    private Material[]? own;
    private Material[]? lit;
    private int litFrame = -1;

    /// <summary>Whether the model wears the flash's light now.</summary>
    public bool IsLit => own is not null;

    protected override void OnLoad()
    {
        model ??= GetComponent<MeshRenderer>();
        Enabled = false;
    }

    /// <summary>Lights the model for this frame.</summary>
    public void Light()
    {
        if (!model.Alive()) return;
        if (own is null || model!.Materials != lit)
        {
            own = model!.Materials;
            lit = PartModels.FlashLit(own);
            model.Materials = lit;
        }
        litFrame = Time.FrameCount;
        Enabled = true;
    }

    protected override void OnLateFrame()
    {
        if (Time.FrameCount != litFrame) Restore();
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        // Someone else may have dressed the model meanwhile (a respawn look): leave theirs on.
        if (own is not null && model.Alive() && model!.Materials == lit) model.Materials = own;
        own = lit = null;
        Enabled = false;
    }
}
