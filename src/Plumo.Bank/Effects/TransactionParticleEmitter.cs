using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Bank.Effects;

/// <summary>A transaction shown as particle bursts at the origin; each share is paid as its burst starts.</summary>
public class TransactionParticleEmitter : VisualTransactionVariation
{
    public virtual SceneObject? GetObjectInPool() => visualObject != null ? PoolManager.GetObject(visualObject.Name, Origin) : null;

    public override void CreateVisualEffect(Action callBack)
    {
        if (useObjectPooling)
        {
            var pooled = GetObjectInPool();
            if (pooled != null)
            {
                pooled.Transform.Position = Origin;
            }
        }
        else if (visualObject != null)
        {
            SceneObject.Copy(visualObject, Origin, Quaternion.Identity);
        }
        callBack();
    }
}
