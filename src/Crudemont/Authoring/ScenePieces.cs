using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Authoring;

/// <summary>Small building blocks the scene authoring code shares.</summary>
public static class ScenePieces
{
    /// <summary>A warm sun shining along <paramref name="direction"/>, with a cool sky light filling the shade.</summary>
    public static DirectionalLight Sun(Vector3 direction, float intensity = 0.72f)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.WorldRotation = Rotation.LookRotation(direction);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = intensity;
        light.AmbientColor = new Color(0.42f, 0.46f, 0.56f);
        light.AmbientIntensity = 1f;
        return light;
    }

    /// <summary>
    /// A particle emitter at a local position under <paramref name="parent"/> (or a root), simulated in world
    /// space so what it has sent off stays behind as it moves, drawn as camera-facing dots in <paramref name="material"/>.
    /// </summary>
    public static ParticleEmitter Particles(string name, Transform? parent, Vector3 position, Material? material = null)
    {
        var source = new SceneObject(name, parent);
        source.Transform.LocalPosition = position;
        var emitter = source.AddComponent<ParticleEmitter>();
        emitter.SimulationSpace = SimulationSpace.World;
        source.AddComponent<ParticleRenderer>().SharedMaterial = material;
        return emitter;
    }

    /// <summary>One drawn part: a child of <paramref name="parent"/> (or a root) at a local pose, with a shape and colour.</summary>
    public static SceneObject Part(string name, Transform? parent, MeshShape shape, Vector3 position, Vector3 scale, Color color, Vector3? eulerDegrees = null)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        if (eulerDegrees.HasValue)
        {
            part.Transform.LocalEulerAngles = eulerDegrees.Value;
        }
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return part;
    }

    /// <summary>A clip player on <paramref name="target"/> holding the clip at <paramref name="clipPath"/>.</summary>
    public static ClipPlayer ClipPlayerFor(SceneObject target, string clipPath, bool playAutomatically = false)
    {
        var player = target.AddComponent<ClipPlayer>();
        player.PlayAutomatically = playAutomatically;
        var clip = Assets.Load<AnimationClip>(clipPath);
        if (clip != null)
        {
            player.AddClip(clip);
        }
        return player;
    }

    /// <summary>A bold station label at a local position, tilted towards the camera, ranked as a station's count.</summary>
    public static WorldLabel Label(Transform parent, string name, Vector3 at, float size, Color color)
    {
        var labelObject = new SceneObject(name, parent);
        labelObject.Transform.LocalPosition = at;
        var label = labelObject.AddComponent<WorldLabel>();
        label.FontSize = size;
        label.Color = color;
        label.Bold = true;
        FieldLabels.Station(label);
        labelObject.AddComponent<BillboardEffect>();
        return label;
    }

    /// <summary>Fixed lettering on a sign board, facing the board's −Z.</summary>
    public static WorldLabel SignText(Transform parent, Vector3 at, string text, float size)
    {
        var sign = new SceneObject("Sign Text", parent);
        sign.Transform.LocalPosition = at;
        var label = sign.AddComponent<WorldLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = true;
        label.FaceCamera = false;
        FieldLabels.Sign(label);
        return label;
    }

    /// <summary>
    /// A pad under a trigger box of <paramref name="size"/>: a coloured pad inside a frame, raised by
    /// <paramref name="lift"/> where it lies on a station's concrete.
    /// </summary>
    public static SceneObject TriggerPad(Transform parent, string name, Vector3 at, Vector3 size, Color frame, Color pad, float lift = 0f)
    {
        var zone = new SceneObject(name, parent);
        zone.Transform.LocalPosition = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.IsTrigger = true;
        Part("Frame", zone.Transform, MeshShape.Box, new Vector3(0f, 0.02f + lift, 0f), new Vector3(size.X, 0.04f, size.Z), frame);
        Part("Pad", zone.Transform, MeshShape.Box, new Vector3(0f, 0.03f + lift, 0f), new Vector3(size.X - 0.3f, 0.05f, size.Z - 0.3f), pad);
        return zone;
    }
}
