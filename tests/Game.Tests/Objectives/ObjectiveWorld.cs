/*
 * Sets up a complete one-mission game without a display for the objective tests. The constructor
 * registers the physics and animator systems and boots scene 0, whose builder fills the fields
 * below, and then plays one frame. Tests then teleport the player in and out of the trigger, kill
 * enemies, and read the slider, panels and mission flags. The kill counts are static members of
 * GameManger, shared by all the enemies, and Dispose ends the game.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Packages.FpsKit;

namespace Dustline.Game.Tests.Objectives;

/// <summary>Counts into the kill target when enabled and dies on demand, as the kit's enemy bodies do.</summary>
public sealed class TestEnemy : Behaviour
{
    /// <summary>
    /// Runs when the enemy becomes active in the hierarchy, so the target grows as the mission
    /// wakes and not while Build creates it.
    /// </summary>
    protected override void OnEnable() => GameManger.TotalEnemyTobeKilled++;

    /// <summary>
    /// Only the counter moves; the object stays alive and enabled, and a second call would count a
    /// second kill.
    /// </summary>
    public void Kill() => GameManger.Enemy_killed++;
}

/// <summary>
/// A small objective mission: a bare manager with its pickup panel and button, a player capsule carrying
/// <see cref="Pickup"/> far from a tagged objective trigger, and counted enemies.
/// </summary>
internal sealed class ObjectiveWorld : IDisposable
{
    /// <summary>
    /// Well outside the trigger, which stands at the origin and reaches 2 units along z.
    /// </summary>
    public static readonly Vector3 Away = new(0f, 0f, 20f);

    public readonly HeadlessGame Game;
    /// <summary>
    /// The builder assigns these while Boot runs inside the constructor, so they are filled by the
    /// time a test holds the world.
    /// </summary>
    public GameManger Gm = null!;
    public Pickup Pickup = null!;
    public GameObject Objective = null!;
    public MeshRenderer Mesh = null!;
    public readonly List<TestEnemy> Enemies = new();

    public ObjectiveWorld(string tag, int enemies)
    {
        Game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = new SceneRegistry().Add(0, "Objective test", () => Build(tag, enemies)),
            Seed = 5,
            Prefs = new MemoryPreferenceStore(),
            ClassWideAssemblies = [typeof(KitSeams).Assembly, typeof(GameManger).Assembly],
        }, rt =>
        {
            // Both systems go in before Boot: trigger contacts need the first, and animator
            // transitions with their clip events need the second.
            rt.AddSystem(new PhysicsSystem());
            rt.AddSystem(new AnimatorSystem());
            rt.Boot(0);
        });
        Game.Frame();
    }

    private void Build(string tag, int enemies)
    {
        var root = new GameObject("Mission 0");
        // Kept inactive while it is being filled, so that the objects under it wake together once
        // the mission is switched on.
        root.SetActive(false);
        var start = new GameObject("Start", root.Transform).Transform;
        start.Position = Away;
        Gm = new GameObject("GameManger").AddComponent<GameManger>();
        Gm.levels = [root];
        Gm.level_properties.Add(new LevelProperties { IsObjectiveBased = true, player_postion = start });
        Gm.Hud.PickupPanel = new GameObject("PickupPanel");
        Gm.Hud.PickupPanel.SetActive(false);
        Gm.Hud.PickUPmessage = new GameObject("PickUPmessage").AddComponent<Label>();
        Gm.Hud.pickUpsSlider = new GameObject("pickUpsSlider").AddComponent<Slider>();
        Gm.crosHair = new GameObject("crosHair");
        var button = new GameObject("pickupButton");
        // Child order matters: the weapon picture must be child 1, the index at which PickupTests
        // reads it.
        new GameObject("Text", button.Transform);
        new GameObject("WeaponImage", button.Transform).AddComponent<Image>();
        button.SetActive(false);
        Gm.pickupButton = button;

        var player = new GameObject("Player") { Tag = "Player", Layer = KitLayers.Player };
        var cc = player.AddComponent<CharacterController>();
        // A centre at 0.9, half the height of 1.8, puts the capsule's feet at the object's
        // position.
        cc.Radius = 0.35f;
        cc.Height = 1.8f;
        cc.Center = new Vector3(0f, 0.9f, 0f);
        Gm.Mainplayer = player;
        Pickup = player.AddComponent<Pickup>();
        Pickup.weaponImage = new Sprite("pickup-test");

        Objective = new GameObject("Objective", root.Transform) { Tag = tag };
        var trigger = Objective.AddComponent<BoxCollider>();
        // With its centre at 1.5 the box spans heights 0 to 3 and 2 units to each side, so a
        // player standing at its position is inside.
        trigger.Size = new Vector3(4f, 3f, 4f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.IsTrigger = true;
        Mesh = Primitives.Create(PrimitiveType.Box, new Material(Color.White), new Vector3(0f, 0.5f, 0f), Vector3.One, Objective.Transform, "Mesh");
        for (var i = 0; i < enemies; i++) Enemies.Add(new GameObject($"Enemy {i}", root.Transform).AddComponent<TestEnemy>());
    }

    public Transform Player => Gm.Mainplayer!.Transform;

    /// <summary>Moves the player into the objective's trigger (or out), then one physics step's worth of frames.</summary>
    public void Enter() => MoveTo(Objective.Transform.Position);

    public void Leave() => MoveTo(Away);

    public void MoveTo(Vector3 at)
    {
        // The player jumps without walking, so the contact begins or ends only when the following
        // step runs physics.
        Player.Position = at;
        Step();
    }

    /// <summary>At least one physics step (0.02 s) of game time.</summary>
    public void Step() => Game.Frames(2);

    public float Slider => Gm.Hud.pickUpsSlider!.Value;

    /// <summary>
    /// An active object under an inactive parent counts as not shown, and so does null.
    /// </summary>
    public static bool Shown(GameObject? o) => o is not null && o.ActiveInHierarchy;

    public void Dispose() => Game.Dispose();
}
