namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;

/// <summary>Presses a button from code: its click list runs whether or not it is interactable.</summary>
public class ButtonInvoker : Behaviour
{
    public Button Button = null!;

    public void OnClickInvokeButtton() => Button.OnClick.Invoke();
}
