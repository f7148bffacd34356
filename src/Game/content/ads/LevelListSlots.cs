namespace HazardRide.Game.Content.Ads;

using HazardRide.Game.Content.Level;
using HazardRide.Game.Promo;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The level list's in-house slots: three promotion cards placed among the level cards, each
/// showing one of the studio's apps once its picture is in; a slot with nothing to show stays out
/// of the list.
/// </summary>
public static class LevelListSlots
{
    /// <summary>Puts the three slots into the list's content, after every <paramref name="every"/> level cards.</summary>
    public static void Add(Transform content, float cardSide, int every = 4)
    {
        for (int slot = 0; slot < 3; slot++)
        {
            var c = AdLayer.Controller(content, "Promo card " + (slot + 1), InHouse.LevelAd);
            var rt = c.GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
            rt.SizeDelta = new Vector2(cardSide, cardSide);
            c.ShowAdOnStart = true;
            c.GAString = "Scroll";
            c.Transform.SetSiblingIndex(Math.Min(content.ChildCount - 1, (slot + 1) * every + slot));

            var window = UiKit.Fill("Window", c.Transform);
            UiKit.Paint(window, UiKit.Cream, cardSide * 0.3f);
            var picture = UiKit.Rect("Picture", window.Transform, new Vector2(0.5f, 1f), new Vector2(0, -cardSide * 0.06f), new Vector2(cardSide * 0.66f, cardSide * 0.66f));
            c.PromoImage = picture.SceneObject.AddComponent<Image>();
            c.PromoImage.RaycastTarget = false;
            var tag = UiKit.Rect("Tag", window.Transform, new Vector2(0.5f, 0f), new Vector2(0, cardSide * 0.05f), new Vector2(cardSide * 0.8f, cardSide * 0.17f));
            UiKit.Paint(tag, UiKit.Sun, 14f);
            UiKit.Label(tag, "PLAY OUR GAME", 22f, UiKit.Ink);
            c.PlayBtn = window.SceneObject.AddComponent<Button>();
            c.PromoWindow = window.SceneObject;
            c.SceneObject.AddComponent<LevelsAdsHandler>();
        }
    }
}
