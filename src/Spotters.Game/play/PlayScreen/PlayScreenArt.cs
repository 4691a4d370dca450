/*
 * Hands the play screen its sprites through static properties that call DialogArt.Load on first
 * read and keep the result in a static field. The Each list wraps the same properties as
 * delegates, so PlayScreenTemplate can invoke them one by one before it builds and pay for the
 * loads ahead of time. A property read before that pass simply loads on the spot. FromSetting
 * serves sprites whose path comes from data and caches them in a dictionary by path. Nothing here
 * clears either cache, so a loaded sprite stays referenced.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>The shipped sprites of the play screen, loaded once for the run.</summary>
internal static class PlayScreenArt
{
    private const string Play = "Assets/GameResources/Art/Play/";
    private const string Panels = "Assets/GameResources/Art/Panels/";

    /// <summary>
    /// Backing fields for the properties below, null until the first read. A new sprite needs a
    /// field, a property and an entry in Each; without the entry it still works, but its load falls
    /// in the frame that first reads it.
    /// </summary>
    private static Sprite? s_rectNotice;
    private static Sprite? s_circleNotice;
    private static Sprite? s_wrong;
    private static Sprite? s_arrow;
    private static Sprite? s_spinner;
    private static Sprite? s_badge;
    private static Sprite? s_hint;
    private static Sprite? s_starFull;
    private static Sprite? s_starEmpty;
    private static Sprite? s_selfToggle;
    private static Sprite? s_selfToggleBg;
    private static Sprite? s_otherToggle;
    private static Sprite? s_otherToggleBg;
    private static Sprite? s_selfPanel;
    private static Sprite? s_otherPanel;
    private static Sprite? s_leftColumn;
    private static Sprite? s_timedColumn;
    private static Sprite? s_rightColumn;

    /// <summary>
    /// The same 30 on all four sides that SelfPanel and OtherPanel write out for themselves below,
    /// so a change here does not reach those two.
    /// </summary>
    public static readonly Vector4 PanelBorder = new(30);
    private static Sprite? s_glow;
    private static Sprite? s_sparkle;
    private static Sprite? s_avatarFrame;
    private static Sprite? s_avatarLoading;
    /// <summary>
    /// Keyed by the exact path, so two spellings that differ only in case are two entries. A null
    /// value is a real entry and means the load gave no sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite?> s_settings = new(StringComparer.Ordinal);

    /// <summary>
    /// The ??= assigns only while the field is null, so a load that returns null is not remembered
    /// and the next read tries again. The border of 12 on each side goes in with that load.
    /// </summary>
    public static Sprite? RectNotice => s_rectNotice ??= DialogArt.Load(Play + "notice_rect_white.png", new Vector4(12));

    public static Sprite? CircleNotice => s_circleNotice ??= DialogArt.Load(Play + "notice_circle_white.png");

    public static Sprite? Wrong => s_wrong ??= DialogArt.Load("Assets/GameResources/Art/Icons/icon_wrong.png");

    public static Sprite? Arrow => s_arrow ??= DialogArt.Load(Play + "guide_arrow.png");

    public static Sprite? Spinner => s_spinner ??= DialogArt.Load(Play + "loading_spinner.png");

    public static Sprite? Badge => s_badge ??= DialogArt.Load(Play + "badge_found.png");

    public static Sprite? Hint => s_hint ??= DialogArt.Load("Assets/GameResources/Art/Icons/icon_hint.png");

    public static Sprite? StarFull => s_starFull ??= DialogArt.Load("Assets/GameResources/Art/Stars/icon_star_full.png");

    public static Sprite? StarEmpty => s_starEmpty ??= DialogArt.Load("Assets/GameResources/Art/Stars/icon_star_empty.png");

    /// <summary>
    /// Also the sprite of the flying tick that PlayScreenEffectTemplates builds, so replacing it
    /// changes both.
    /// </summary>
    public static Sprite? SelfToggle => s_selfToggle ??= DialogArt.Load(Play + "SelfDifferenceToggle.png");

    public static Sprite? SelfToggleBg => s_selfToggleBg ??= DialogArt.Load(Play + "SelfDifferenceToggleBg.png");

    public static Sprite? OtherToggle => s_otherToggle ??= DialogArt.Load(Play + "OtherDifferenceToggle.png");

    public static Sprite? OtherToggleBg => s_otherToggleBg ??= DialogArt.Load(Play + "OtherDifferenceToggleBg.png");

    public static Sprite? SelfPanel => s_selfPanel ??= DialogArt.Load(Panels + "leaderboard_self_player_bg.png", new Vector4(30));

    public static Sprite? OtherPanel => s_otherPanel ??= DialogArt.Load(Panels + "OtherPlayerDifferencePanelBg.png", new Vector4(30));

    public static Sprite? Glow => s_glow ??= DialogArt.Load("Assets/GameResources/Art/Particles/particle_glow.png");

    public static Sprite? Sparkle => s_sparkle ??= DialogArt.Load("Assets/GameResources/Art/Particles/particle_sparkle.png");

    public static Sprite? AvatarFrame => s_avatarFrame ??= DialogArt.Load("Assets/GameResources/Art/Avatars/avatar_frame.png");

    public static Sprite? AvatarLoading => s_avatarLoading ??= DialogArt.Load("Assets/GameResources/Art/Avatars/avatar_loading.png");

    /// <summary>Every sprite above, one a call: the template loads them one a frame before it builds, so neither its
    /// parts nor the first picture's items load art in their frame.</summary>
    public static readonly Func<Sprite?>[] Each =
    [
        () => LeftColumn, () => TimedColumn, () => RightColumn, () => StarFull, () => StarEmpty, () => Spinner,
        () => Hint, () => Arrow, () => Badge, () => RectNotice, () => CircleNotice, () => Wrong, () => Glow,
        () => Sparkle, () => AvatarFrame, () => AvatarLoading, () => SelfToggle, () => SelfToggleBg,
        () => OtherToggle, () => OtherToggleBg, () => SelfPanel, () => OtherPanel,
    ];

    /// <summary>The sprite a view setting names, loaded once per path.</summary>
    public static Sprite? FromSetting(Spotters.Game.Data.Assets.SpriteRef sprite, Vector4 border = default)
    {
        // TryGetValue tells a stored null from a missing key, so a path that gave no sprite is not
        // loaded again, unlike the properties above.
        if (!s_settings.TryGetValue(sprite.Path, out var loaded))
        {
            // The border counts only on the first call for a path. If one caller passes 12 and a
            // later one passes 30 for the same path, both get the sprite loaded with 12.
            loaded = DialogArt.Load(sprite.Path, border);
            s_settings[sprite.Path] = loaded;
        }

        return loaded;
    }

    public static Sprite? LeftColumn => s_leftColumn ??= DialogArt.Load(Panels + "LeftContentBgSprite_2.png", new Vector4(40));

    public static Sprite? TimedColumn => s_timedColumn ??= DialogArt.Load(Panels + "LeftContentBgSprite_3.png", new Vector4(40));

    public static Sprite? RightColumn => s_rightColumn ??= DialogArt.Load(Panels + "RightContentBgSprite_1.png", new Vector4(40));
}
