using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>A world-space health bar over a computer-controlled character, turned to the camera.</summary>
public sealed class EnemyHeathBar : Behaviour
{
    /// <summary>The bar's fill image; its parent object is the bar.</summary>
    public Image? foregroundImage;
    /// <summary>The character's body the bar shows; optional.</summary>
    public NpcBody? _cDamage;
    public float maxHealth;
    /// <summary>The share of <see cref="maxHealth"/> left.</summary>
    public float currentHealth;

    private GameObject? Bar => foregroundImage?.Transform.Parent?.GameObject;

    protected override void OnStart()
    {
        if (_cDamage is not null) maxHealth = _cDamage.hitPoints;
        Bar?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_cDamage is not null) currentHealth = _cDamage.hitPoints / maxHealth;
        if (foregroundImage is null) return;
        foregroundImage.FillAmount = currentHealth;
        foregroundImage.Color = MeaningColors.WithAlphaOf(ColorRole.EnemyHealth, foregroundImage.Color);
        if (currentHealth <= 0f) Bar?.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (Camera.Main is { } cam) Transform.LookAt(cam.Transform.Position);
    }
}
