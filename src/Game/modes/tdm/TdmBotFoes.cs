using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>The red squad bots as foes of the player bot, while the arena is in the scene.</summary>
public sealed class TdmBotFoes : Behaviour, IBotFoes
{
    private readonly Dictionary<SquadBrain, Transform?> heads = new();

    protected override void OnEnable() => PlayerBot.Foes = this;

    protected override void OnDisable()
    {
        if (PlayerBot.Foes == this) PlayerBot.Foes = null;
    }

    public void CollectFoes(List<BotFoe> foes)
    {
        var live = SquadBrain.Live;
        for (var i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (b.team != SquadTeam.Red || b.IsDead || b.health is { shieldsBlockDamage: true }) continue;
            if (!heads.TryGetValue(b, out var head))
            {
                if (heads.Count > 64) heads.Clear();   // respawned bots replace the fallen ones
                heads[b] = head = b.GameObject.GetComponentsInChildren<HitBox>().FirstOrDefault(h => h.IsHead)?.Transform;
            }
            foes.Add(new BotFoe(b.Transform, head.Alive() ? head!.Position : b.EyePosition, b.ChestPosition));
        }
    }
}
