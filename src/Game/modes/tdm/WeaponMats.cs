using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The material sets of the player's gun models: the marked green look and their normal look.</summary>
public sealed class WeaponMats : Behaviour
{
    private static WeaponMats? _instance;

    public static WeaponMats? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public Material[] gunMats = [];
    public Material[] greenMats = [];
    public Material[] oldMats = [];
    public MeshRenderer[] gunMeshes = [];
    public List<Material> newGunMats = new();

    protected override void OnLoad() => instance = this;

    protected override void OnStart()
    {
        gunMeshes = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        newGunMats = new List<Material>();
    }

    /// <summary>Gives every gun model the material set <paramref name="set"/>.</summary>
    public void ChangeMats(Material[] set)
    {
        foreach (var r in gunMeshes)
        {
            gunMats = set;
            foreach (var m in set)
            {
                newGunMats.Remove(m);
                newGunMats.Add(m);
            }
            if (r.Alive() && set.Length > 0) r.Materials = set.ToArray();
        }
    }
}
