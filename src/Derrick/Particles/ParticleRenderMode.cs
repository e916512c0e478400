namespace Derrick;

public enum ParticleRenderMode
{
    /// <summary>Flat squares turned towards the camera, textured by the material.</summary>
    Billboard,

    /// <summary>Small lit spheres.</summary>
    Sphere,
}
