using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.SquadAi;

/// <summary>
/// Builds squad bots as a designer would lay them out: the kit's figure in team colours (parts that are hit
/// boxes on layer 13), the kit's rig, a brain, a gun, a health component, a navigation agent and a sound source.
/// The team is in the name: "Team 1" blue, "Team 2" red (red roots carry the tag "Enemy").
/// </summary>
public static class SquadBuilder
{
    public static SquadBrain BuildBot(string name, Vector3 position, float yawDegrees, Transform? parent = null)
    {
        var team = SquadTeams.FromName(name);
        var root = new GameObject(name, parent) { Tag = team == SquadTeam.Red ? KitTags.Enemy : "Untagged" };
        root.Transform.Position = position;
        root.Transform.Rotation = Mathx.Euler(0f, yawDegrees, 0f);
        var health = root.AddComponent<BotHealth>();
        var gun = root.AddComponent<BotGun>();
        var brain = root.AddComponent<SquadBrain>();
        var agent = root.AddComponent<NavAgent>();
        agent.AngularSpeed = 360f;
        agent.Acceleration = 14f;
        agent.StoppingDistance = 0.3f;
        var src = root.AddComponent<AudioSource>();
        src.Spatial = true;
        src.Volume = 0.8f;
        var rig = root.AddComponent<CharacterRig>();
        var figure = KitBuilder.BuildFigure(root, BotLook.Of(team), (part, kind) =>
        {
            var box = part.AddComponent<HitBox>();
            box.part = kind;
            box.damageMultiplier = HitBox.MultiplierOf(kind);
            box.health = health;
        });
        figure.Rig(rig);
        gun.muzzle = figure.MuzzleFlash!.Transform;
        gun.muzzleFlash = figure.MuzzleFlash;
        gun.firesnd = SynthClips.Rifle;
        gun.brain = brain;
        gun.aSource = src;
        health.gunToHide = figure.Gun!.GameObject;
        health.gun = gun;
        health.brain = brain;
        health.rig = rig;
        health.isEnemy = team == SquadTeam.Red;
        brain.team = team;
        brain.gun = gun;
        brain.health = health;
        brain.agent = agent;
        brain.rig = rig;
        root.AddComponent<BotLook>().team = team;
        root.AddComponent<MinimapMarker>().kind = team == SquadTeam.Red ? MarkerKind.Enemy : MarkerKind.Ally;
        return brain;
    }

    public static CoverPoint Cover(Vector3 position, Transform? parent = null, string name = "Cover Point")
    {
        var o = new GameObject(name, parent);
        o.Transform.Position = position;
        return o.AddComponent<CoverPoint>();
    }
}
