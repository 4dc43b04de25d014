/*
 * Boots a one-scene headless game for the combat tests: the caller's build action becomes scene 0,
 * preferences stay in memory, and physics and navigation are added before Boot(0). The caller owns
 * the returned game and must dispose it.
 */
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Packages.FpsKit;

namespace Dustline.Game.Tests.Combat;

/// <summary>A headless run of one test scene with physics, for the combat scripts.</summary>
internal static class CombatWorld
{
    public static HeadlessGame Start(Action build, int seed = 3) =>
        HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = new SceneRegistry().Add(0, "Combat test", build),
            Seed = seed,
            Prefs = new MemoryPreferenceStore(),
            ClassWideAssemblies = [typeof(KitSeams).Assembly, typeof(GameManger).Assembly],
        }, rt =>
        {
            rt.AddSystem(new PhysicsSystem());
            rt.AddSystem(new NavigationSystem());
            rt.Boot(0);
        });
}
