using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes;

/// <summary>A weapon's side view drawn from the parts of its model, muzzle to the right, fitted into a box.</summary>
public static class GunIcon
{
    private static readonly Color Steel = Color.FromHex("#AEB8C4");

    public static RectTransform Build(Transform parent, string name, WeaponData weapon, Vector2 anchor, Vector2 offset, Vector2 box, float tint = 0.6f)
    {
        var root = MenuUi.At(parent, name, anchor, offset, box);
        // Side view: screen x is along −z (toward the muzzle), screen y is y; a part's turn about x turns it on screen.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in weapon.Parts)
        {
            var (centre, size, angle) = SideView(p);
            var half = HalfExtents(size, angle);
            min = Vector2.Min(min, centre - half);
            max = Vector2.Max(max, centre + half);
        }
        var extent = max - min;
        if (extent.X <= 0f || extent.Y <= 0f) return root;
        var scale = MathF.Min(box.X / extent.X, box.Y / extent.Y) * 0.92f;
        var middle = (min + max) * 0.5f;
        foreach (var p in weapon.Parts)
        {
            var (centre, size, angle) = SideView(p);
            var c = p.Color;
            // Light steel with a hint of the part's own colour, so that dark guns read on a dark card.
            var lit = Color.Lerp(new Color(c.R, c.G, c.B), Steel, tint);
            var part = MenuUi.Block(root.Transform, "Part", lit, MenuUi.Centre, (centre - middle) * scale, Vector2.Max(size * scale, new Vector2(2f, 2f)));
            part.RaycastTarget = false;
            part.RectTransform.Rotation = angle;
        }
        return root;
    }

    private static (Vector2 centre, Vector2 size, float angle) SideView(WeaponPart p)
    {
        var yawed = MathF.Abs(MathF.Abs(p.Rotation.Y % 180f) - 90f) < 1f;
        var depth = yawed ? p.Size.X : p.Size.Z;
        return (new Vector2(-p.Position.Z, p.Position.Y), new Vector2(depth, p.Size.Y), p.Rotation.X);
    }

    private static Vector2 HalfExtents(Vector2 size, float degrees)
    {
        var a = degrees * Mathx.Deg2Rad;
        var c = MathF.Abs(MathF.Cos(a));
        var s = MathF.Abs(MathF.Sin(a));
        return new Vector2(size.X * c + size.Y * s, size.X * s + size.Y * c) * 0.5f;
    }
}
