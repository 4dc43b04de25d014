using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>The colours and text sizes every screen of the game shares: dusk-lit steel and sand.</summary>
public static class Palette
{
    // ---- surfaces ---------------------------------------------------------------------------------
    /// <summary>The darkest ground: covers, the loading screen.</summary>
    public static readonly Color Ink = Color.FromHex("#0B0F14");
    /// <summary>Cards and bars.</summary>
    public static readonly Color Panel = Color.FromHex("#141A22EB");
    /// <summary>A card inside a card, a row, a track.</summary>
    public static readonly Color PanelLight = Color.FromHex("#212A35F2");
    /// <summary>Thin frames around cards.</summary>
    public static readonly Color Edge = Color.FromHex("#3C4A5A");
    /// <summary>Dims the screen behind a dialog.</summary>
    public static readonly Color Dim = Color.FromHex("#05080BB8");

    // ---- accents ----------------------------------------------------------------------------------
    /// <summary>The call to action: sand orange.</summary>
    public static readonly Color Accent = Color.FromHex("#F0A53A");
    public static readonly Color AccentDark = Color.FromHex("#A8661C");
    /// <summary>Secondary actions: steel blue.</summary>
    public static readonly Color Steel = Color.FromHex("#2F6FB8");
    public static readonly Color Gold = Color.FromHex("#FFD24A");
    public static readonly Color Success = Color.FromHex("#4CC46C");
    public static readonly Color Danger = Color.FromHex("#D9503A");
    public static readonly Color Locked = Color.FromHex("#4A525C");

    // ---- text -------------------------------------------------------------------------------------
    public static readonly Color Text = Color.FromHex("#EEF1F4");
    public static readonly Color TextDim = Color.FromHex("#9AA6B4");
    /// <summary>Text on an accent-coloured button.</summary>
    public static readonly Color TextOnAccent = Color.FromHex("#1B1206");

    // ---- sizes (canvas units of the 1920 × 1080 reference) ---------------------------------------------
    public const float Display = 96f;
    public const float Title = 60f;
    public const float Heading = 42f;
    public const float Body = 32f;
    public const float Small = 26f;
    /// <summary>The width of the frame drawn round cards and buttons.</summary>
    public const float FrameWidth = 3f;
    /// <summary>Space between a screen's edge and its content.</summary>
    public const float Margin = 48f;
}
