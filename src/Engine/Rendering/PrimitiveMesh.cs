namespace Tinmarsh.Engine.Rendering;

/// <summary>
/// The built-in shapes. Each fits the unit box centred on the origin (−0.5 to 0.5 on every axis) before the
/// renderer's size and offset apply, so a size of (2, 1, 2) makes any of them 2 wide, 1 tall and 2 deep.
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>The unit box itself.</summary>
    Cube = 0,

    /// <summary>An ellipsoid filling the box.</summary>
    Sphere = 1,

    /// <summary>Axis along y, flat ends at y = ±0.5.</summary>
    Cylinder = 2,

    /// <summary>Base at y = −0.5, apex at y = +0.5.</summary>
    Cone = 3,

    /// <summary>Axis along y; the rounded ends have the radius of the box's x extent and are included in its height.</summary>
    Capsule = 4,

    /// <summary>A flat square in the x-z plane at y = 0, facing +y.</summary>
    Plane = 5,

    /// <summary>A ring in the x-z plane whose outer edge touches the box's sides; its tube is as thick as the box is tall.</summary>
    Torus = 6,
}
