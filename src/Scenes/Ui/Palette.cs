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

    // ---- play: the HUD and the match screens over the game (brighter, warmer than the menu's) ------------
    /// <summary>Boxes of the mission and match screens: briefing, results, pause.</summary>
    public static readonly Color HudPanel = new(0.08f, 0.09f, 0.1f, 0.88f);
    /// <summary>The backing of a HUD readout (health, ammunition, the mission's numbers).</summary>
    public static readonly Color HudBacking = new(0f, 0f, 0f, 0.45f);
    /// <summary>Captions, titles and totals in play.</summary>
    public static readonly Color HudGold = new(1f, 0.8f, 0.25f);
    /// <summary>Failure, death and the close button in play.</summary>
    public static readonly Color HudDanger = new(0.85f, 0.2f, 0.16f);
    /// <summary>The way on: continue, next, resume, claim.</summary>
    public static readonly Color HudGo = new(0.2f, 0.62f, 0.3f);
    /// <summary>The ways out: home, restart, game modes, skip.</summary>
    public static readonly Color HudMuted = new(0.3f, 0.3f, 0.34f);
    /// <summary>An offer paid for with a video: double the reward, skip the mission, try a gun.</summary>
    public static readonly Color HudVideo = new(0.85f, 0.6f, 0.1f);
    /// <summary>The two touch fire buttons.</summary>
    public static readonly Color HudFire = new(0.75f, 0.2f, 0.16f, 0.8f);
    /// <summary>The banner that calls out the last enemy.</summary>
    public static readonly Color HudAlert = new(0.55f, 0.05f, 0.05f, 0.85f);
    /// <summary>The weapon icons beside the ammunition.</summary>
    public static readonly Color HudIcon = new(0.9f, 0.9f, 0.9f);
    /// <summary>Small print under a HUD icon.</summary>
    public static readonly Color HudTextDim = new(0.82f, 0.84f, 0.88f);
    /// <summary>The weapon offers of the try-a-gun panel.</summary>
    public static readonly Color HudOffer = new(0.22f, 0.24f, 0.3f);
    /// <summary>The box of the weapon-unlocked reward.</summary>
    public static readonly Color HudRewardBox = new(0.12f, 0.1f, 0.06f, 0.95f);
    /// <summary>The red veil behind the mission-failed screen.</summary>
    public static readonly Color HudFailedCover = new(0.15f, 0f, 0f, 0.6f);
    /// <summary>The loading screen in play.</summary>
    public static readonly Color HudLoading = new(0.05f, 0.05f, 0.06f, 1f);
    /// <summary>The per-round stats table.</summary>
    public static readonly Color HudStats = new(0.05f, 0.06f, 0.07f, 0.9f);
    /// <summary>The head-shot mark of a kill-feed row.</summary>
    public static readonly Color HudHeadShot = new(0.85f, 0.16f, 0.12f, 0.95f);

    // ---- play: the team match ---------------------------------------------------------------------------
    /// <summary>The start and match-making screens.</summary>
    public static readonly Color MatchCover = new(0.03f, 0.04f, 0.06f, 0.92f);
    /// <summary>The weapon cards of the match's gun offer.</summary>
    public static readonly Color MatchOffer = new(0.2f, 0.22f, 0.28f);
    /// <summary>The caption on a locked gun card.</summary>
    public static readonly Color MatchLockedText = new(0.85f, 0.85f, 0.88f);
    /// <summary>The badge shown for a kill.</summary>
    public static readonly Color MatchKillBadge = new(0.7f, 0.1f, 0.08f, 0.9f);
    /// <summary>The red veil while the player waits to respawn.</summary>
    public static readonly Color MatchReviveCover = new(0.2f, 0f, 0f, 0.25f);
    /// <summary>The respawn ring as it fills.</summary>
    public static readonly Color MatchReviveRing = new(0.35f, 0.85f, 0.45f, 0.9f);
    /// <summary>The middle of the respawn ring, under its counter.</summary>
    public static readonly Color MatchRingHole = new(0.06f, 0.06f, 0.08f, 0.95f);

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
