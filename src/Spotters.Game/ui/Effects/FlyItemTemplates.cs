/*
 * Builds the template objects for the flying coin, experience, key, star and prop items, and pairs
 * each builder with its asset path in Builders. Register passes that list to the template registry
 * on its first call. Coin, experience and key come straight from Item, the star adds a glow to
 * what Item gives, and the prop is built apart with its icon as a child.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.UI.Effects;

/// <summary>The templates of the fly items, registered under the paths the start-up pools and the screens load.</summary>
public static class FlyItemTemplates
{
    public const string Folder = "Assets/GameResources/UIPrefab/Effects/";
    public const string FlyCoinItemPath = Folder + "FlyCoinItem.prefab";
    public const string FlyExpItemPath = Folder + "FlyExpItem.prefab";
    public const string FlyStarItemPath = Folder + "FlyStarItem.prefab";
    public const string FlyKeyItemPath = Folder + "FlyKeyItem.prefab";
    public const string FlyPropItemPath = Folder + "FlyPropItem.prefab";

    private static int s_registered;

    /// <summary>Every fly item's path and builder.</summary>
    public static IReadOnlyList<(string Path, Func<Transform, GameObject> Build)> Builders { get; } =
    [
        (FlyCoinItemPath, p => Item<FlyCoinItem>(p, "FlyCoinItem", "Assets/GameResources/Art/Coins/icon_coin.png", 72).gameObject),
        (FlyExpItemPath, p => Item<FlyExpItem>(p, "FlyExpItem", "Assets/GameResources/Art/Icons/icon_exp.png", 64).gameObject),
        (FlyKeyItemPath, p => Item<FlyChapterKey>(p, "FlyKeyItem", "Assets/GameResources/Art/Icons/icon_key.png", 96).gameObject),
        (FlyStarItemPath, BuildStar),
        (FlyPropItemPath, BuildProp),
    ];

    /// <summary>Registers every fly item's builder once; a builder registered before is kept.</summary>
    public static void Register()
    {
        // Exchange returns the old value, so just the first caller sees 0 and registers, even when
        // calls overlap.
        if (Interlocked.Exchange(ref s_registered, 1) == 0)
            TemplateRegistry.RegisterMissing(Builders);
    }

    private static T Item<T>(Transform parent, string name, string art, float size)
        where T : FlyItem, new()
    {
        var image = UIFactory.Image(name, parent, DialogArt.Load(art));
        image.rectTransform.sizeDelta = new Vector2(size, size);
        // Keeps the item from taking pointer hits meant for what it flies over.
        image.raycastTarget = false;
        return image.gameObject.AddComponent<T>();
    }

    private static GameObject BuildStar(Transform parent)
    {
        var star = Item<FlyStarItem>(parent, "FlyStarItem", "Assets/GameResources/Art/Stars/icon_star_full.png", 160);

        // The glow lightens the star through its own copy of the additive material.
        var image = star.gameObject.GetComponent<Image>()!;
        // Image and glow are given this same material instance, so the two must be changed
        // together.
        image.material = new Material(ShaderKind.AdditiveColor, "ui_effect_add");
        var glow = star.gameObject.AddComponent<UiEffect>();
        glow.material = image.material;
        // Off until PlayStarEffect enables it during a flight.
        glow.enabled = false;
        return star.gameObject;
    }

    private static GameObject BuildProp(Transform parent)
    {
        var root = UIFactory.Element("FlyPropItem", parent);
        var prop = root.Add<FlyProp>();
        // No sprite is given here; PlayFlyPropAnim loads it by prop id and sizes the image when a
        // flight starts.
        prop._propIcon = UIFactory.Image("PropIcon", root);
        prop._propIcon.raycastTarget = false;
        return root.gameObject;
    }
}
