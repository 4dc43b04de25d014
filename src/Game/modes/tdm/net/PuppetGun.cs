using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>The gun a puppet body shows in its hand: the third-person model of its figure's weapon from the catalog, or the
/// body's own rifle for a bot's gun and for a weapon that is not a gun.</summary>
public sealed class PuppetGun(MeshRenderer model)
{
    private readonly Mesh _rifle = model.Mesh;
    private readonly Material[] _rifleMaterials = model.Materials;

    public byte Shown { get; private set; } = FigureWeapons.BotRifle;
    public MeshRenderer Model => model;

    /// <summary>The body's gun model, if it has one.</summary>
    public static PuppetGun? Of(GameObject body) =>
        body.GetComponentsInChildren<MeshRenderer>(includeInactive: true).FirstOrDefault(r => r.GameObject.Name == "Gun Model") is { } r ? new PuppetGun(r) : null;

    public void Show(byte weapon)
    {
        if (weapon == Shown) return;
        Shown = weapon;
        if (FigureWeapons.Data(weapon) is { Kind: WeaponKind.Gun } data) (model.Mesh, model.Materials) = PartModels.Held(data);
        else (model.Mesh, model.Materials) = (_rifle, _rifleMaterials);
    }
}
