/*
 * Each enable reads the orientation afresh and takes one of two paths. A native window moves under
 * the container for that orientation and fills it; an app-open window keeps its parent and gets a
 * fixed position and size.
 */
namespace HazardRide.Game.Promo;

using HazardRide.Game.Ads;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>Lays out the app-open and native promotion windows for the screen's orientation and the device type, each time the window comes up.</summary>
public class ScreenOrientation_Handler : Behaviour
{
    public enum InHouseType { AppOpen = 0, Native = 1 }

    public InHouseType m_Inhouse;
    public Transform? Landscape_Container;
    public Transform? Potrait_Container;
    public RectTransform? uiElement;

    protected override void OnEnabled()
    {
        uiElement = GetComponent<RectTransform>();
        if (uiElement is null) return;
        bool portrait = Adds.IsPortrait;
        if (m_Inhouse == InHouseType.Native)
        {
            var parent = portrait ? Potrait_Container : Landscape_Container;
            // With no container for this orientation, the window keeps its current parent and is
            // stretched within that.
            if (parent is not null) Transform.SetParent(parent, false);
            uiElement.StretchToParent();
            // Both containers are activated with their background image off, whichever one now
            // holds the window.
            foreach (var container in new[] { Landscape_Container, Potrait_Container })
            {
                if (container is null) continue;
                if (container.GetComponent<Image>() is { } background) background.Enabled = false;
                container.SceneObject.SetActive(true);
            }
            return;
        }
        // The device type counts only in portrait: size delta y is 600 on a tablet and 480
        // otherwise, while landscape gives 850 for both.
        bool tablet = DeviceTypeChecker.GetDeviceType() == DeviceTypeChecker.ENUM_Device_Type.Tablet;
        (uiElement.AnchoredPosition, uiElement.SizeDelta) = (portrait, tablet) switch
        {
            (true, true) => (new Vector2(0, 250), new Vector2(0, 600)),
            (true, false) => (new Vector2(0, 350), new Vector2(0, 480)),
            _ => (Vector2.zero, new Vector2(0, 850)),
        };
    }
}
