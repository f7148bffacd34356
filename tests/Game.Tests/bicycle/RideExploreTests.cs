/*
 * Drives the bicycle on the test track and prints its pose, wheels and speed to the test output
 * for a person to read; nothing is asserted, so only an exception can fail it.
 */
using HazardRide.Platform;
using Xunit.Abstractions;

namespace HazardRide.Game.Tests.bicycle;

public sealed class RideExploreTests(ITestOutputHelper output) : BikeTest
{
    [Fact]
    public void Explore()
    {
        LoadTrack();
        for (int i = 0; i < 20; i++)
        {
            // Time advances before the line is written, so the t=0.0 line shows the state after
            // 0.1 s.
            Seconds(0.1f);
            output.WriteLine($"t={i*0.1f:F1} pos={Position} speed={Speed:F2} e={Bike.Transform.EulerAngles} fw={Controller.fPhysicsWheel.Transform.Position} rw={Controller.rPhysicsWheel.Transform.Position} air={Controller.isAirborne}");
        }
        Keys.Hold(KeyCode.W);
        Keys.Hold(KeyCode.LeftShift);
        for (int i = 0; i < 40; i++)
        {
            Seconds(0.25f);
            output.WriteLine($"t={i*0.25f:F2} pos={Position} speed={Speed:F2} e={Bike.Transform.EulerAngles} acc={Controller.customAccelerationAxis:F2} air={Controller.isAirborne} crank={Controller.crankSpeed:F0}");
        }
        foreach (var l in Logs.Lines.Take(20)) output.WriteLine(l.Message);
    }
}
