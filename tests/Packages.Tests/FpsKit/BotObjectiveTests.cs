/*
 * Checks that a bot without enemies goes for the nearest objective it is offered. The scene hands
 * the bot a list through KitSeams.BotObjectives, and the Papers component counts how often it is
 * used, which tells the loop when to stop.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class BotObjectiveTests
{
    private sealed class Objectives(List<Transform> list) : IBotObjectives
    {
        public void CollectObjectives(List<Transform> into) => into.AddRange(list);
    }

    private sealed class Papers : Behaviour, IUsable
    {
        public int Used;
        public void PickUpItem(GameObject user) => Used++;
    }

    [Fact]
    public void With_no_enemy_left_the_bot_walks_round_a_wall_to_the_nearest_objective_and_uses_it()
    {
        PlayerBody? p = null;
        Papers? near = null;
        var list = new List<Transform>();
        using var w = KitWorld.Start(() =>
        {
            // The wall spans x -5 to 5 across the straight line from the player to the papers. It
            // is placed before the bake so that the baked paths lead round it.
            KitWorld.Wall(new Vector3(0f, 1.5f, -6f), new Vector3(10f, 3f, 0.6f));
            KitWorld.Bake();
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            var obj = new GameObject("Papers");
            obj.Transform.Position = new Vector3(0f, 0.8f, -12f);
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.6f);
            near = obj.AddComponent<Papers>();
            var far = new GameObject("Far Device");
            far.Transform.Position = new Vector3(25f, 0.8f, 25f);
            // The far object, about 35 m away against 12 m, is listed first, so a bot that simply
            // took the first entry would fail.
            list.Add(far.Transform);
            list.Add(obj.Transform);
            KitSeams.BotObjectives = new Objectives(list);
        });
        PlayerBot.SetActive(true);
        for (var i = 0; i < 60 * 30 && near!.Used == 0; i++) w.Frame();
        Assert.True(near!.Used > 0, $"the bot is {PlayerBot.Find()!.Activity} at {p!.Transform.Position}");
        // The wall stands at z -6, so this shows the bot walked past it and did not use the papers
        // from the near side.
        Assert.True(p!.Transform.Position.Z < -9f);
    }
}
