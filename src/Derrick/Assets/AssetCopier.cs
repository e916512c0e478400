namespace Derrick;

/// <summary>
/// Run-time copies of data assets: lists, arrays, plain classes and bound events are copied; references to other
/// assets, templates and scene objects are kept. A reference back to the copied asset itself points at the copy.
/// </summary>
internal static class AssetCopier
{
    public static T Copy<T>(T original) where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = (DataAsset)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [original] = copy };
        AuthoredCopy.CopyFields(original, copy, map);
        copy.Name = original.Name;
        copy.Path = null;
        copy.InstanceId = InstanceIds.NextRuntimeId();
        // Run-time-only state derived in the hook is not copied, so the copy derives its own.
        copy.OnLoaded();
        return (T)copy;
    }
}
