namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;

/// <summary>Helpers that put flat-shaded primitives together into bicycle parts.</summary>
internal static class BikeShapes
{
    /// <summary>An empty child object at a local position.</summary>
    public static SceneObject Node(string name, Transform parent, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.identity);
        return o;
    }

    /// <summary>A child object drawing a mesh.</summary>
    public static SceneObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var o = Node(name, parent, localPosition, localRotation);
        o.AddComponent<MeshRenderer>().Set(mesh, material);
        return o;
    }

    /// <summary>A round tube between two local points (a unit cylinder stretched to fit).</summary>
    public static SceneObject Tube(string name, Transform parent, Mesh unitCylinder, Material material, Vector3 from, Vector3 to, float radius)
    {
        Vector3 d = to - from;
        var o = Part(name, parent, unitCylinder, material, (from + to) * 0.5f, Quaternion.FromToRotation(Vector3.up, d));
        o.Transform.LocalScale = new Vector3(radius * 2f, d.magnitude, radius * 2f);
        return o;
    }

    /// <summary>A spoked wheel turning about its local x axis: tyre, rim, hub and spokes.</summary>
    public static SceneObject Wheel(string name, Transform parent, Vector3 localPosition, BikeLook look, float radius)
    {
        var wheel = Node(name, parent, localPosition);
        var t = wheel.Transform;
        // The ring meshes lie about their y axis; turned onto x they face sideways.
        var sideways = Quaternion.Euler(0f, 0f, 90f);
        float tube = radius * 0.11f;
        Part("Tyre", t, Mesh.Torus(radius - tube, tube, 28, 8), look.Tyre, Vector3.zero, sideways);
        float rimRadius = radius - 2f * tube;
        Part("Rim", t, Mesh.Torus(rimRadius, radius * 0.035f, 28, 6), look.Rim, Vector3.zero, sideways);
        var hub = Part("Hub", t, look.UnitCylinder, look.Rim, Vector3.zero, sideways);
        hub.Transform.LocalScale = new Vector3(0.05f, 0.11f, 0.05f);
        const int spokes = 18;
        for (int i = 0; i < spokes; i++)
        {
            float a = 360f * i / spokes * Maths.Deg2Rad;
            // Spokes alternate between the two hub flanges, as on a laced wheel.
            float side = i % 2 == 0 ? 0.025f : -0.025f;
            var outer = new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * rimRadius;
            Tube("Spoke", t, look.UnitCylinder, look.Spoke, new Vector3(side, 0f, 0f), outer, 0.003f);
        }
        return wheel;
    }
}
