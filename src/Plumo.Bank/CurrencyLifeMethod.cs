using System.Numerics;
using Derrick;

namespace Plumo.Bank;

/// <summary>How currency effect objects come and go: plain copies and destruction unless a subclass pools them.</summary>
public class CurrencyLifeMethod : DataAsset
{
    public virtual SceneObject Instantiate(SceneObject go, Vector3 pos, Quaternion rot) => SceneObject.Copy(go, pos, rot);

    public virtual void Destroy(SceneObject go) => SceneObject.Destroy(go);
}
