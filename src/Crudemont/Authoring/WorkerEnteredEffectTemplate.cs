using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>A quick puff of golden sparks where a worker steps into a pump; it switches itself off when spent.</summary>
public static class WorkerEnteredEffectTemplate
{
    private static readonly Color Spark = new(1f, 0.86f, 0.32f);

    public static SceneObject Create()
    {
        var root = SceneObject.CreateTemplate("Worker Entered Effect");
        var puff = Particles("Puff", root.Transform, new Vector3(0f, 0.8f, 0f));
        puff.Looping = false;
        puff.Duration = 0.15f;
        puff.EmissionRate = 160f;
        puff.StartLifetime = 0.55f;
        puff.StartSpeed = 4.5f;
        puff.StartSize = 0.45f;
        puff.StartColor = Spark;
        puff.GravityModifier = 0.6f;
        puff.ShapeRadius = 0.35f;
        puff.ConeAngle = 55f;
        puff.MaxParticles = 32;
        root.AddComponent<EffectSwitchOff>().emitter = puff;
        // Kept off until played: switching a copy on plays the puff once.
        root.SetActive(false);
        return root;
    }
}
