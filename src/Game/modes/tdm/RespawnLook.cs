using Dustline.Engine;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// The marked look of a respawned bot. A squad bot's figure is many part renderers, so it wears its
/// <see cref="BotLook"/> marked look (in the first material of the set, when one is given) and gets its own
/// materials back at the end. A body without one takes the set slot by slot on its first renderer.
/// </summary>
internal readonly struct RespawnLook
{
    private readonly BotLook? look;
    private readonly MeshRenderer? renderer;

    private RespawnLook(BotLook? look, MeshRenderer? renderer)
    {
        this.look = look;
        this.renderer = renderer;
    }

    public static RespawnLook On(GameObject copy)
    {
        var look = copy.GetComponent<BotLook>();
        return look is not null ? new RespawnLook(look, null) : new RespawnLook(null, copy.GetComponentInChildren<MeshRenderer>());
    }

    public void Apply(Material?[]? set)
    {
        if (look is not null)
        {
            if (set is { Length: > 0 } && set[0] is { } m) look.markedMaterial = m;
            look.SetMarked(true);
        }
        else SetSlots(set);
    }

    public void Restore(Material?[]? set)
    {
        if (look is not null)
        {
            if (look.IsAlive) look.SetMarked(false);
        }
        else SetSlots(set);
    }

    private void SetSlots(Material?[]? set)
    {
        if (renderer is null || !renderer.IsAlive || set is null || set.Length == 0) return;
        var mats = renderer.Materials.ToArray();
        for (var k = 0; k < mats.Length && k < set.Length; k++)
            if (set[k] is { } m) mats[k] = m;
        renderer.Materials = mats;
    }
}
