using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>Keeps a graphic in the colour of its meaning role, keeping the graphic's own alpha (fades still work).
/// A change of preset paints it at once (<see cref="MeaningColors.Preset"/>); the frame check catches a graphic whose colour was set over.</summary>
public sealed class MeaningTint : Behaviour
{
    public ColorRole role;
    public Graphic? graphic;

    private int seen = -1;

    /// <summary>Adds a tint for <paramref name="role"/> to <paramref name="target"/>'s object and colours it now.</summary>
    public static MeaningTint On(Graphic target, ColorRole role)
    {
        var tint = target.GameObject.AddComponent<MeaningTint>();
        tint.role = role;
        tint.graphic = target;
        tint.Apply();
        return tint;
    }

    protected override void OnEnable() => Apply();

    protected override void OnLateFrame()
    {
        if (seen != MeaningColors.Version) Apply();
    }

    /// <summary>Paints the graphic in its role's colour of the preset in use.</summary>
    public void Apply()
    {
        seen = MeaningColors.Version;
        if (graphic is not null) graphic.Color = MeaningColors.WithAlphaOf(role, graphic.Color);
    }
}
