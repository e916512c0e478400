using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The frame's copies of each mesh, grouped by what a draw shares (mesh, texture, texture region, lit or not),
/// so each group goes to the GPU in one instanced draw whatever its copies' colours. Groups and their buffers
/// are kept and reused, so steady frames allocate nothing.
/// </summary>
internal sealed class InstanceBatches
{
    private Batch[] batches = new Batch[16];
    private int count;
    private Batch[] used = new Batch[16];
    private int usedCount;

    /// <summary>Every group ever made, empty ones too.</summary>
    public ReadOnlySpan<Batch> Batches => new(batches, 0, count);

    /// <summary>The groups with copies since the last <see cref="Clear"/>, in the order each got its first.</summary>
    public ReadOnlySpan<Batch> Used => new(used, 0, usedCount);

    /// <summary>Empties every group, keeping its buffer.</summary>
    public void Clear()
    {
        for (int i = 0; i < usedCount; i++)
        {
            used[i].Count = 0;
        }
        usedCount = 0;
    }

    public void Add(int mesh, Texture2D texture, Vector4 region, bool lit, Matrix4x4 packed)
    {
        var batch = Find(mesh, texture.Id, region, lit, texture);
        if (batch.Count == 0)
        {
            if (usedCount == used.Length)
            {
                Array.Resize(ref used, used.Length * 2);
            }
            used[usedCount++] = batch;
        }
        batch.Add(packed);
    }

    /// <summary>Whether a group other than the one of this mesh, texture, region and lighting has copies.</summary>
    public bool HoldsOtherThan(int mesh, Texture2D texture, Vector4 region, bool lit)
    {
        for (int i = 0; i < usedCount; i++)
        {
            if (!used[i].Matches(mesh, texture.Id, region, lit))
            {
                return true;
            }
        }
        return false;
    }

    private Batch Find(int mesh, uint textureId, Vector4 region, bool lit, Texture2D texture)
    {
        for (int i = 0; i < count; i++)
        {
            var batch = batches[i];
            if (batch.Matches(mesh, textureId, region, lit))
            {
                return batch;
            }
        }
        if (count == batches.Length)
        {
            Array.Resize(ref batches, batches.Length * 2);
        }
        var created = new Batch(mesh, texture, region, lit);
        batches[count++] = created;
        return created;
    }

    /// <summary>The copies of one mesh drawn alike; <see cref="Transforms"/> holds <see cref="Count"/> packed matrices.</summary>
    internal sealed class Batch
    {
        public Batch(int mesh, Texture2D texture, Vector4 region, bool lit)
        {
            Mesh = mesh;
            Texture = texture;
            Region = region;
            Lit = lit;
        }

        public int Mesh { get; }

        public Texture2D Texture { get; }

        public Vector4 Region { get; }

        public bool Lit { get; }

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[64];

        public int Count { get; set; }

        public bool Matches(int mesh, uint textureId, Vector4 region, bool lit) =>
            Mesh == mesh && Texture.Id == textureId && Region == region && Lit == lit;

        public void Add(Matrix4x4 packed)
        {
            if (Count == Transforms.Length)
            {
                var grown = Transforms;
                Array.Resize(ref grown, grown.Length * 2);
                Transforms = grown;
            }
            Transforms[Count++] = packed;
        }
    }
}
