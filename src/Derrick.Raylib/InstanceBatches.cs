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

    public ReadOnlySpan<Batch> Batches => new(batches, 0, count);

    /// <summary>Empties every group, keeping its buffer.</summary>
    public void Clear()
    {
        for (int i = 0; i < count; i++)
        {
            batches[i].Count = 0;
        }
    }

    public void Add(int mesh, Texture2D texture, Vector4 region, bool lit, Matrix4x4 packed)
    {
        Find(mesh, texture.Id, region, lit, texture).Add(packed);
    }

    private Batch Find(int mesh, uint textureId, Vector4 region, bool lit, Texture2D texture)
    {
        for (int i = 0; i < count; i++)
        {
            var batch = batches[i];
            if (batch.Mesh == mesh && batch.Texture.Id == textureId && batch.Region == region && batch.Lit == lit)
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
