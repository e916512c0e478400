/*
 * Turns a JSON content file, and the files it refers to, into filled data asset objects, gathering
 * problems as errors instead of stopping at the first. Run opens the asked-for path, then drains a
 * queue: Open parses a file and creates its empty asset, Fill reads the JSON values into the
 * fields through TryRead, and a reference met there calls Open again, which may lengthen the
 * queue. When the queue is empty, Finish runs the hooks, spreads failures to referrers and hands
 * each entry to the store as kept or broken. The dictionary, list and queue of entries are shared
 * by these steps and hold the state of a single load. Nothing reaches the store before Finish, so
 * a reference inside the load has to be resolved through the entries.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Unicode;

namespace Derrick;

/// <summary>
/// One load: the asked-for asset and every asset it reaches that is not loaded yet. Instances are made first and
/// filled after, so assets may reference each other in cycles. An asset with errors, or referencing one that has
/// them, is not kept; the rest are, after their <see cref="DataAsset.OnLoaded"/> hooks ran.
/// </summary>
internal sealed class ContentLoader
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Asked for files, loaded assets, broken paths and id owners while reading; the results are
    /// written to it in Finish.
    /// </summary>
    private readonly ContentStore store;
    /// <summary>
    /// Keyed by resource path. Failed entries stay in it too, so a broken file that several assets
    /// refer to is read and reported once.
    /// </summary>
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    /// <summary>
    /// The same entries in the order they were found. Errors are reported in this order, and the id
    /// check and the final verdicts walk it.
    /// </summary>
    private readonly List<Entry> order = new();
    /// <summary>
    /// Entries whose asset exists but whose fields are still unread. Queueing them, rather than
    /// filling at once, means a reference does not recurse into filling its target, and a cycle
    /// simply finds the entry already known.
    /// </summary>
    private readonly Queue<Entry> unfilled = new();

    public ContentLoader(ContentStore store)
    {
        this.store = store;
    }

    /// <summary>Loads <paramref name="path"/> and what it references; returns the errors found on the way.</summary>
    public List<ContentError> Run(string path)
    {
        // Set for the whole load, hooks included, and cleared in the finally block so that an
        // exception cannot leave it on.
        store.Loading = true;
        try
        {
            // The result is not needed: a path without a file leaves the list of entries empty,
            // and Run then returns an empty error list, not an error about the missing file.
            Open(path);
            while (unfilled.Count > 0)
            {
                Fill(unfilled.Dequeue());
            }
            Finish();
            var errors = new List<ContentError>();
            // Collected only after Finish, because rejections by hooks and errors about broken
            // references are added there.
            foreach (var entry in order)
            {
                errors.AddRange(entry.Errors);
            }
            return errors;
        }
        finally
        {
            store.Loading = false;
            foreach (var entry in order)
            {
                // Documents have to live until the queue is drained, since an entry's Fields
                // element reads from its document's memory. Disposing one right after its header
                // was read would break Fill.
                entry.Document?.Dispose();
            }
        }
    }

    /// <summary>
    /// Returns null only when there is no such file. A file that exists but is broken still gives
    /// an entry, with a null Asset and its errors, so callers must check both. Only entries with an
    /// asset are queued for filling.
    /// </summary>
    private Entry? Open(string path)
    {
        if (entries.TryGetValue(path, out var known))
        {
            return known;
        }
        if (!store.TryFindFile(path, out string fullPath))
        {
            return null;
        }
        var entry = new Entry(path, path + ".json");
        entries[path] = entry;
        order.Add(entry);
        ReadHeader(entry, fullPath);
        if (entry.Asset != null)
        {
            unfilled.Enqueue(entry);
        }
        return entry;
    }

    /// <summary>
    /// Parses one file up to a created, named asset with its id, without reading field values. Each
    /// early return has added an error first, so a null Asset implies a bad entry. A repeated or
    /// unknown key does not stop it: the asset is still created, so that mistakes in its fields are
    /// reported by the same load.
    /// </summary>
    private void ReadHeader(Entry entry, string fullPath)
    {
        byte[]? bytes = BoundedFile.TryReadAll(fullPath, Assets.MaxFileBytes, out string? unreadable);
        if (bytes == null)
        {
            entry.Error("", $"the file cannot be read: {unreadable}");
            return;
        }
        // The reader takes text on trust and fails only when a string is read, far from its file: checked first.
        if (InvalidUtf8At(bytes) is { } invalid)
        {
            entry.Error("", $"not UTF-8 text: an invalid byte sequence at {invalid}");
            return;
        }
        try
        {
            entry.Document = JsonDocument.Parse(bytes, DocumentOptions);
        }
        catch (JsonException exception)
        {
            entry.Error("", $"malformed JSON at line {exception.LineNumber + 1}, position {exception.BytePositionInLine + 1}: {WithoutPosition(exception.Message)}");
            return;
        }
        // Scanning the whole document here is what lets the later code read strings and property
        // names without guarding against InvalidOperationException.
        if (LoneSurrogateAt(entry.Document.RootElement) is { } surrogate)
        {
            // The path is built with a leading dot, so ".fields.names[3]" is reported as
            // "fields.names[3]", like the paths of other errors.
            entry.Error(surrogate.TrimStart('.'), "a lone surrogate escape (\\uD800 to \\uDFFF without its pair); text must be whole characters");
            return;
        }

        var root = entry.Document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            entry.Error("", $"an object {{\"type\": ..., \"fields\": {{...}}}} expected, found {Describe(root)}");
            return;
        }
        string? typeName = null;
        string? name = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            // A parsed document keeps repeated keys. The first one counts; later ones are reported
            // and skipped.
            if (!seen.Add(property.Name))
            {
                entry.Error(property.Name, "appears twice");
                continue;
            }
            switch (property.Name)
            {
                case "type":
                    if (property.Value.ValueKind == JsonValueKind.String && property.Value.GetString()!.Length > 0)
                    {
                        typeName = property.Value.GetString();
                    }
                    else
                    {
                        entry.Error("type", $"a data asset type name expected, found {Describe(property.Value)}");
                    }
                    break;
                case "name":
                    if (property.Value.ValueKind == JsonValueKind.String)
                    {
                        name = property.Value.GetString();
                    }
                    else if (property.Value.ValueKind != JsonValueKind.Null)
                    {
                        entry.Error("name", $"a string expected, found {Describe(property.Value)}");
                    }
                    break;
                case "fields":
                    if (property.Value.ValueKind == JsonValueKind.Object)
                    {
                        // Left unset when "fields" is absent, null or of the wrong kind. Its
                        // ValueKind is then Undefined and Fill does nothing.
                        entry.Fields = property.Value;
                    }
                    else if (property.Value.ValueKind != JsonValueKind.Null)
                    {
                        entry.Error("fields", $"an object of field values expected, found {Describe(property.Value)}");
                    }
                    break;
                default:
                    entry.Error(property.Name, "unknown key; a content file has \"type\", \"name\" and \"fields\"");
                    break;
            }
        }
        if (typeName == null)
        {
            // A "type" key that is present but unusable has already been reported in the loop, so
            // only its absence is reported here.
            if (!seen.Contains("type"))
            {
                entry.Error("type", "missing; every content file names its data asset type");
            }
            return;
        }

        var type = AssetTypeIndex.Resolve(typeName, out string? problem);
        if (type == null)
        {
            entry.Error("type", problem!);
            return;
        }
        if (type.IsAbstract)
        {
            entry.Error("type", $"{type.FullName} is abstract; name a concrete data asset type");
            return;
        }
        DataAsset asset;
        try
        {
            asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            entry.Error("type", $"{type.FullName} has no parameterless constructor");
            return;
        }
        catch (TargetInvocationException exception)
        {
            entry.Error("type", $"the constructor of {type.FullName} threw: {exception.InnerException?.Message}");
            return;
        }
        asset.Path = entry.Path;
        // Only a missing or null "name" falls back to the path: "Folder/Sword" gives "Sword". An
        // empty string in the file is kept as the name.
        asset.Name = name ?? LastSegment(entry.Path);
        int id = ContentStore.StableId(entry.Path);
        // Both places must be asked: assets of this load are not in the store until Finish, so two
        // new files with the same id would pass the store's check alone.
        string? owner = store.IdOwner(id, entry.Path) ?? IdTakenInThisLoad(id, entry);
        if (owner != null)
        {
            entry.Error("", $"its instance id {id} collides with that of '{owner}'; rename one of them");
            return;
        }
        asset.InstanceId = id;
        // Assigned last, so an entry whose id collides keeps a null Asset: it is never queued, and
        // references to it are reported as broken.
        entry.Asset = asset;
    }

    /// <summary>"line L, position P" of the first byte that is not UTF-8, or null when all of them are.</summary>
    private static string? InvalidUtf8At(byte[] bytes)
    {
        if (Utf8.IsValid(bytes))
        {
            return null;
        }
        // One char for each byte is enough, as UTF-8 never decodes to more UTF-16 units than it
        // has bytes. The decoded text is thrown away; only the count of valid bytes before the
        // failure is used.
        var scratch = new char[bytes.Length];
        Utf8.ToUtf16(bytes, scratch, out int valid, out _, replaceInvalidSequences: false);
        int lineStart = bytes.AsSpan(0, valid).LastIndexOf((byte)'\n') + 1;
        int line = bytes.AsSpan(0, valid).Count((byte)'\n') + 1;
        return string.Create(CultureInfo.InvariantCulture, $"line {line}, position {valid - lineStart + 1}");
    }

    /// <summary>The JSON path (".fields.names[3]") of the first string or key escaping half a surrogate pair; null when none does.</summary>
    private static string? LoneSurrogateAt(JsonElement json)
    {
        // Null means nothing was found, while an empty string means that this very value is at
        // fault. The path grows as the recursion returns: "" becomes "[3]", then ".names[3]", then
        // ".fields.names[3]".
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    json.GetString();
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return "";
                }
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    if (LoneSurrogateAt(item) is { } inner)
                    {
                        return string.Create(CultureInfo.InvariantCulture, $"[{i}]{inner}");
                    }
                    i++;
                }
                return null;
            case JsonValueKind.Object:
                foreach (var property in json.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        // The key itself cannot be read, so a fixed text stands in for its name.
                        // Inside "fields" the result is ".fields(a key)".
                        return "(a key)";
                    }
                    if (LoneSurrogateAt(property.Value) is { } inner)
                    {
                        return "." + name + inner;
                    }
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Looks among the assets created so far in this load. Entries whose header failed have no
    /// asset and hold no id.
    /// </summary>
    private string? IdTakenInThisLoad(int id, Entry self)
    {
        foreach (var other in order)
        {
            if (other != self && other.Asset != null && other.Asset.InstanceId == id)
            {
                return other.Path;
            }
        }
        return null;
    }

    /// <summary>
    /// Starts the error paths at "fields", so that nested values report paths such as
    /// "fields.tiers[2].price". Errors go straight into the entry's own list, which makes it bad.
    /// </summary>
    private void Fill(Entry entry)
    {
        if (entry.Fields.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        var asset = entry.Asset!;
        ReadFields(entry.Fields, TypeShape.Of(asset.GetType()), asset, "fields", entry, entry.Errors);
    }

    /// <summary>
    /// Runs once the queue is empty, when the references are all recorded. The order matters: hooks
    /// in reference order, then the spreading of late failures, and only then the store, because a
    /// verdict may still change until the spreading is done.
    /// </summary>
    private void Finish()
    {
        // Referenced assets prepare first, so an asset's hook may use what theirs derived (not possible in a cycle).
        var visited = new HashSet<Entry>();
        var postOrder = new List<Entry>();
        foreach (var entry in order)
        {
            // If A refers to B and B to C, the result is C, B, A. If A and B refer to each other
            // and A was found first, B comes before A, although B's own reference to A is not
            // prepared yet.
            Visit(entry, visited, postOrder);
        }
        foreach (var entry in postOrder)
        {
            // A hook runs only on an asset that has no errors so far and whose targets in this
            // load have none so far. The second test also adds the error that marks this entry
            // bad.
            if (entry.Bad || RejectForBrokenReference(entry))
            {
                continue;
            }
            try
            {
                // Whatever exception a hook throws becomes an error of this asset, so the other
                // assets still get their hooks and their errors are still reported.
                entry.Asset!.OnLoaded();
            }
            catch (Exception exception)
            {
                entry.Error(RejectedField(exception), $"rejected by {entry.Asset!.GetType().Name}.OnLoaded: {RejectionMessage(exception)}");
            }
        }
        // In a cycle a hook may reject an asset after a referrer's hook already passed.
        Propagate();
        foreach (var entry in order)
        {
            // An entry without errors has an asset, because a header that yields none has added an
            // error; the null-forgiving operator below relies on that.
            if (entry.Bad)
            {
                store.MarkBroken(entry.Path, entry.Errors);
            }
            else
            {
                store.Keep(entry.Asset!);
            }
        }
    }

    /// <summary>
    /// A hook can point at a field through the exception's parameter name: an ArgumentException for
    /// "price" is reported at "fields.price". Without a name the whole file is blamed.
    /// </summary>
    private static string RejectedField(Exception exception) =>
        exception is ArgumentException { ParamName: { Length: > 0 } parameter } ? "fields." + parameter : "";

    /// <summary>
    /// The out-of-range arm must come first, as that exception is also an ArgumentException.
    /// Cutting the message at the parameter name also drops the actual value that follows it, so
    /// the value is put back: "must be positive. (Parameter 'price')" with -5 becomes "must be
    /// positive (found -5)".
    /// </summary>
    private static string RejectionMessage(Exception exception) => exception switch
    {
        ArgumentOutOfRangeException { ActualValue: { } actual } range => $"{WithoutParameterName(range.Message)} (found {actual})",
        ArgumentException argument => WithoutParameterName(argument.Message),
        _ => exception.Message,
    };

    private static void Visit(Entry entry, HashSet<Entry> visited, List<Entry> postOrder)
    {
        // Marked before its targets are visited, which is what ends the recursion in a cycle.
        if (!visited.Add(entry))
        {
            return;
        }
        foreach (var (target, _) in entry.References)
        {
            Visit(target, visited, postOrder);
        }
        postOrder.Add(entry);
    }

    /// <summary>
    /// Repeats until a pass changes nothing, since an entry may come before the target that is only
    /// marked later in the same pass. With A, B, C in that order, A referring to B and B to C, a
    /// late failure of C marks B in the first pass and A in the second; the third ends the loop. It
    /// must end, as each changing pass adds a bad entry and none turns good again.
    /// </summary>
    private void Propagate()
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var entry in order)
            {
                changed |= !entry.Bad && RejectForBrokenReference(entry);
            }
        }
    }

    /// <summary>
    /// Stops at the first broken target, so an entry gets one such error here even when several of
    /// its targets are broken.
    /// </summary>
    private static bool RejectForBrokenReference(Entry entry)
    {
        foreach (var (target, field) in entry.References)
        {
            if (target.Bad)
            {
                entry.Error(field, $"references '{target.Path}', which is broken (see its errors)");
                return true;
            }
        }
        return false;
    }

    // ---- values ----

    private void ReadFields(JsonElement json, TypeShape shape, object target, string at, Entry entry, List<ContentError> errors)
    {
        // Serves both an asset and a nested plain object. Fields that the JSON does not mention
        // keep what the constructor gave them. A struct arrives here boxed, and SetValue writes
        // into that box, so the caller's object does receive the values.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            string fieldAt = at + "." + property.Name;
            if (!seen.Add(property.Name))
            {
                errors.Add(entry.At(fieldAt, "appears twice"));
                continue;
            }
            if (!shape.Fields!.TryGetValue(property.Name, out var field))
            {
                errors.Add(entry.At(fieldAt, $"{shape.Type.Name} has no authored field by that name{FieldList(shape)}"));
                continue;
            }
            // A value that fails to read leaves the field untouched; TryRead has then already
            // added the reason to the list.
            if (TryRead(property.Value, field.FieldType, fieldAt, entry, errors, out var value))
            {
                field.SetValue(target, value);
            }
        }
    }

    private bool TryRead(JsonElement json, Type type, string at, Entry entry, List<ContentError> errors, out object? value)
    {
        // When the result is false at least one error has been added to the given list, and the
        // value must not be used. That list need not be the entry's own: TryReadArgument passes a
        // temporary one to try overloads.
        var shape = TypeShape.Of(type);
        value = null;
        // Null is accepted for each supported kind: an int becomes 0, while a string, a list or a
        // nullable becomes null. An unsupported type goes on to the switch, so that it is reported
        // even for null.
        if (json.ValueKind == JsonValueKind.Null && shape.Kind != ValueKind.Unsupported)
        {
            // An event field is never left null: behaviour code raises it without checking.
            value = shape.Kind == ValueKind.BoundEvent || (type.IsValueType && shape.Kind != ValueKind.Nullable) ? Activator.CreateInstance(type) : null;
            return true;
        }
        switch (shape.Kind)
        {
            case ValueKind.Bool:
                if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = json.GetBoolean();
                    return true;
                }
                return Fail(errors, entry, at, "true or false", json);
            case ValueKind.Integer:
                return TryReadInteger(json, shape, at, entry, errors, out value);
            case ValueKind.Single:
                if (TryReadSingle(json, out float single))
                {
                    value = single;
                    return true;
                }
                return Fail(errors, entry, at, "a number within float range", json);
            case ValueKind.Double:
                if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out double number) && double.IsFinite(number))
                {
                    value = number;
                    return true;
                }
                return Fail(errors, entry, at, "a number", json);
            case ValueKind.Decimal:
                if (json.ValueKind == JsonValueKind.Number && json.TryGetDecimal(out decimal exact))
                {
                    value = exact;
                    return true;
                }
                return Fail(errors, entry, at, "a number within decimal range", json);
            case ValueKind.String:
                if (json.ValueKind == JsonValueKind.String)
                {
                    value = json.GetString();
                    return true;
                }
                return Fail(errors, entry, at, "a string", json);
            case ValueKind.Enum:
                return TryReadEnum(json, type, at, entry, errors, out value);
            case ValueKind.Vector2:
                if (TryReadNumbers(json, 2, 2, out var v2))
                {
                    value = new Vector2(v2[0], v2[1]);
                    return true;
                }
                return Fail(errors, entry, at, "an array of 2 numbers [x, y]", json);
            case ValueKind.Vector3:
                if (TryReadNumbers(json, 3, 3, out var v3))
                {
                    value = new Vector3(v3[0], v3[1], v3[2]);
                    return true;
                }
                return Fail(errors, entry, at, "an array of 3 numbers [x, y, z]", json);
            case ValueKind.Vector4:
                if (TryReadNumbers(json, 4, 4, out var v4))
                {
                    value = new Vector4(v4[0], v4[1], v4[2], v4[3]);
                    return true;
                }
                return Fail(errors, entry, at, "an array of 4 numbers [x, y, z, w]", json);
            case ValueKind.Quaternion:
                return TryReadQuaternion(json, at, entry, errors, out value);
            case ValueKind.Color:
                return TryReadColor(json, at, entry, errors, out value);
            case ValueKind.Array:
            case ValueKind.List:
                return TryReadSequence(json, shape, at, entry, errors, out value);
            case ValueKind.Nullable:
                // A boxed nullable is the same as its boxed inner value, so reading 5 as the
                // element type gives an object that can be assigned to an int? field.
                return TryRead(json, shape.Element!, at, entry, errors, out value);
            case ValueKind.Asset:
                if (json.ValueKind != JsonValueKind.String)
                {
                    return Fail(errors, entry, at, $"the resource path of a {type.Name}", json);
                }
                var asset = ResolveReference(json.GetString()!, type, at, entry, errors);
                value = asset;
                return asset != null;
            case ValueKind.Template:
            case ValueKind.TemplateComponent:
                return TryReadTemplate(json, type, shape.Kind, at, entry, errors, out value);
            case ValueKind.BoundEvent:
                return TryReadBoundEvent(json, type, at, entry, errors, out value);
            case ValueKind.Plain:
                if (json.ValueKind != JsonValueKind.Object)
                {
                    return Fail(errors, entry, at, $"an object of {type.Name} fields", json);
                }
                object plain;
                try
                {
                    plain = Activator.CreateInstance(type, nonPublic: true)!;
                }
                catch (TargetInvocationException exception)
                {
                    errors.Add(entry.At(at, $"the constructor of {type.Name} threw: {exception.InnerException?.Message}"));
                    return false;
                }
                // The list may already hold errors of other fields, so success is judged by
                // whether reading this object added new ones, not by whether the list is empty.
                int before = errors.Count;
                ReadFields(json, shape, plain, at, entry, errors);
                value = plain;
                return errors.Count == before;
            default:
                errors.Add(entry.At(at, $"values of type {TypeNames.Friendly(type)} cannot be authored in content"));
                return false;
        }
    }

    private static bool TryReadInteger(JsonElement json, TypeShape shape, string at, Entry entry, List<ContentError> errors, out object? value)
    {
        value = null;
        string expected = $"an integer from {shape.Min.ToString(CultureInfo.InvariantCulture)} to {shape.Max.ToString(CultureInfo.InvariantCulture)} ({TypeNames.Friendly(shape.Type)})";
        if (json.ValueKind != JsonValueKind.Number)
        {
            return Fail(errors, entry, at, expected, json);
        }
        // Compared as decimal, which holds the whole long and ulong ranges exactly. With a range
        // of 0 to 255, 255.0 is accepted, while 255.5 and 256 are refused. The checks must come
        // before the conversion, which would round a fraction and throw on overflow.
        if (!json.TryGetDecimal(out decimal number) || number != decimal.Truncate(number) || number < shape.Min || number > shape.Max)
        {
            return Fail(errors, entry, at, expected, json);
        }
        value = Convert.ChangeType(number, shape.Type, CultureInfo.InvariantCulture);
        return true;
    }

    private static bool TryReadSingle(JsonElement json, out float value)
    {
        value = 0f;
        // Read as a double first, so that a number too large for float, such as 1e39, is refused
        // and not turned into infinity. Digits beyond float precision are rounded without an
        // error.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetDouble(out double number) || !double.IsFinite(number) || Math.Abs(number) > float.MaxValue)
        {
            return false;
        }
        value = (float)number;
        return true;
    }

    /// <summary>
    /// Both limits are inclusive, and the array's length tells the caller how many numbers came. It
    /// adds no error itself, leaving the caller to describe the whole expected form. A null item
    /// fails here, unlike a null field, which takes its default.
    /// </summary>
    private static bool TryReadNumbers(JsonElement json, int min, int max, out float[] numbers)
    {
        numbers = [];
        if (json.ValueKind != JsonValueKind.Array)
        {
            return false;
        }
        int length = json.GetArrayLength();
        if (length < min || length > max)
        {
            return false;
        }
        numbers = new float[length];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!TryReadSingle(item, out numbers[i++]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool TryReadEnum(JsonElement json, Type type, string at, Entry entry, List<ContentError> errors, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        string expected = $"one of {string.Join(", ", names)} (or its number)";
        if (json.ValueKind == JsonValueKind.String)
        {
            // Names are matched exactly here; parsing alone would also take other casings and digits.
            string text = json.GetString()!;
            // Only a flags enum may list several names: "Fire, Ice" is split and each part is
            // checked, whereas for another enum the whole text must be a single name.
            bool flags = type.IsDefined(typeof(FlagsAttribute));
            foreach (string flag in flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text])
            {
                if (Array.IndexOf(names, flag) < 0)
                {
                    return Fail(errors, entry, at, expected, json);
                }
            }
            value = Enum.Parse(type, text);
            return true;
        }
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long number))
        {
            var candidate = Enum.ToObject(type, number);
            // A plain enum accepts only numbers of defined members. A flags enum skips that test,
            // as a combination such as 3, made of members 1 and 2, need not be defined itself.
            if (Enum.IsDefined(type, candidate) || type.IsDefined(typeof(FlagsAttribute)))
            {
                value = candidate;
                return true;
            }
        }
        return Fail(errors, entry, at, expected, json);
    }

    private static bool TryReadQuaternion(JsonElement json, string at, Entry entry, List<ContentError> errors, out object? value)
    {
        value = null;
        const string expected = "[x, y, z, w] or {\"euler\": [x, y, z]} in degrees";
        if (json.ValueKind == JsonValueKind.Array)
        {
            if (!TryReadNumbers(json, 4, 4, out var q))
            {
                return Fail(errors, entry, at, expected, json);
            }
            var quaternion = new Quaternion(q[0], q[1], q[2], q[3]);
            // A quaternion shorter than about 0.0001 has no usable direction, and normalizing it
            // would divide by almost zero. Others may have any length: [0, 0, 0, 2] is stored as
            // [0, 0, 0, 1].
            if (quaternion.LengthSquared() < 1e-8f)
            {
                errors.Add(entry.At(at, "a rotation expected, found a zero quaternion"));
                return false;
            }
            value = Quaternion.Normalize(quaternion);
            return true;
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            int count = 0;
            float[]? euler = null;
            foreach (var property in json.EnumerateObject())
            {
                count++;
                if (property.Name == "euler" && TryReadNumbers(property.Value, 3, 3, out var angles))
                {
                    euler = angles;
                }
            }
            // "euler" must be the sole property. The count also takes in repeated keys, so a
            // second "euler" is refused and not silently preferred.
            if (count == 1 && euler != null)
            {
                value = Rotation.FromEuler(euler[0], euler[1], euler[2]);
                return true;
            }
        }
        return Fail(errors, entry, at, expected, json);
    }

    // Channels are 0..1, which catches the common slip of writing 0..255.
    private static bool TryReadColor(JsonElement json, string at, Entry entry, List<ContentError> errors, out object? value)
    {
        value = null;
        const string expected = "\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] with channels from 0 to 1";
        // A string that does not parse falls through to the array test, which refuses it because
        // it is no array, and so ends in the shared error.
        if (json.ValueKind == JsonValueKind.String && json.GetString()!.StartsWith('#') && Color.TryParseHex(json.GetString(), out var parsed))
        {
            value = parsed;
            return true;
        }
        if (TryReadNumbers(json, 3, 4, out var channels) && Array.TrueForAll(channels, c => c is >= 0f and <= 1f))
        {
            // Three channels mean an opaque color: [1, 0, 0] gets alpha 1.
            value = new Color(channels[0], channels[1], channels[2], channels.Length == 4 ? channels[3] : 1f);
            return true;
        }
        return Fail(errors, entry, at, expected, json);
    }

    private bool TryReadSequence(JsonElement json, TypeShape shape, string at, Entry entry, List<ContentError> errors, out object? value)
    {
        value = null;
        var elementType = shape.Element!;
        if (json.ValueKind != JsonValueKind.Array)
        {
            return Fail(errors, entry, at, $"an array of {TypeNames.Friendly(elementType)}", json);
        }
        var items = new object?[json.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The &= operator does not short-circuit, so elements after a bad one are still read
            // and their errors reported as well.
            ok &= TryRead(item, elementType, $"{at}[{i}]", entry, errors, out items[i]);
            i++;
        }
        if (!ok)
        {
            return false;
        }
        if (shape.Kind == ValueKind.Array)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int k = 0; k < items.Length; k++)
            {
                array.SetValue(items[k], k);
            }
            value = array;
        }
        else
        {
            // The argument is the initial capacity, so the list starts empty and is filled by Add.
            var list = (System.Collections.IList)Activator.CreateInstance(shape.Type, items.Length)!;
            foreach (var item in items)
            {
                list.Add(item);
            }
            value = list;
        }
        return true;
    }

    private static bool TryReadTemplate(JsonElement json, Type type, ValueKind kind, string at, Entry entry, List<ContentError> errors, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.String)
        {
            return Fail(errors, entry, at, "the name of a registered object template", json);
        }
        string name = json.GetString()!;
        if (!TemplateRegistry.TryGet(name, out var template))
        {
            errors.Add(entry.At(at, $"the name of a registered object template expected, found \"{name}\", which is not registered"));
            return false;
        }
        if (kind == ValueKind.Template)
        {
            value = template;
            return true;
        }
        // A field of a component type is given the component found inside the named template, so
        // the content names the template and not the component.
        var component = FindInTemplate(template, type);
        if (component == null)
        {
            errors.Add(entry.At(at, $"a template carrying a {type.Name} expected, but template \"{name}\" has none on its root or children"));
            return false;
        }
        value = component;
        return true;
    }

    private static Component? FindInTemplate(SceneObject sceneObject, Type type)
    {
        // Searches depth first, the object itself before its children and the children in order.
        // If several objects carry the type, the first one met is taken.
        var own = sceneObject.GetComponent(type);
        if (own != null)
        {
            return own;
        }
        foreach (var child in sceneObject.Transform.Children)
        {
            var found = FindInTemplate(child.SceneObject, type);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private bool TryReadBoundEvent(JsonElement json, Type type, string at, Entry entry, List<ContentError> errors, out object? value)
    {
        value = null;
        const string expected = "a list of bindings {\"target\": \"<asset path>\", \"operation\": \"<name>\", \"argument\": <optional>}";
        if (json.ValueKind != JsonValueKind.Array)
        {
            return Fail(errors, entry, at, expected, json);
        }
        var boundEvent = (BoundEventBase)Activator.CreateInstance(type)!;
        int before = errors.Count;
        int i = -1;
        foreach (var item in json.EnumerateArray())
        {
            // Advanced at the top because the loop body skips ahead with continue; otherwise the
            // indexes in later error paths would fall behind.
            i++;
            string itemAt = $"{at}[{i}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                Fail(errors, entry, itemAt, expected, item);
                continue;
            }
            JsonElement? target = null, operation = null, argument = null;
            foreach (var property in item.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "target": target = property.Value; break;
                    case "operation": operation = property.Value; break;
                    case "argument": argument = property.Value; break;
                    default:
                        errors.Add(entry.At($"{itemAt}.{property.Name}", "unknown key; a binding has \"target\", \"operation\" and \"argument\""));
                        break;
                }
            }
            if (target is not { ValueKind: JsonValueKind.String })
            {
                // A missing key is passed as a default element, whose kind is Undefined, so the
                // message reads "found nothing". The loop then goes on, so that faults in later
                // bindings are reported too.
                Fail(errors, entry, itemAt + ".target", "the resource path of a data asset", target ?? default);
                continue;
            }
            if (operation is not { ValueKind: JsonValueKind.String })
            {
                Fail(errors, entry, itemAt + ".operation", "the name of a public operation", operation ?? default);
                continue;
            }
            // Any data asset type will do here; whether it has the operation is settled below. The
            // target may still be waiting to be filled, so its field values must not be relied on
            // at this point.
            var targetAsset = ResolveReference(target.Value.GetString()!, typeof(DataAsset), itemAt + ".target", entry, errors);
            if (targetAsset == null)
            {
                continue;
            }
            string operationName = operation.Value.GetString()!;
            try
            {
                // This is null only when the key is absent. An explicit JSON null is an argument
                // and goes through TryReadArgument.
                if (argument == null)
                {
                    boundEvent.AddBinding(targetAsset, operationName);
                }
                else if (TryReadArgument(argument.Value, targetAsset.GetType(), operationName, itemAt, entry, errors, out var constant))
                {
                    boundEvent.AddBinding(targetAsset, operationName, constant);
                }
            }
            catch (ArgumentException exception)
            {
                // An ArgumentException thrown while adding the binding becomes an error at the
                // operation's path, and the remaining bindings are still read.
                errors.Add(entry.At(itemAt + ".operation", WithoutParameterName(exception.Message)));
            }
        }
        value = boundEvent;
        return errors.Count == before;
    }

    // The argument's JSON is read as the parameter type of the operation it goes to (an enum by name, an asset by path).
    private bool TryReadArgument(JsonElement json, Type targetType, string operation, string at, Entry entry, List<ContentError> errors, out object? argument)
    {
        argument = null;
        // An operation may be overloaded, so the parameter type of each public void method with
        // that name and one parameter of a constant kind is a candidate.
        var parameterTypes = new List<Type>();
        foreach (var method in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            var parameters = method.GetParameters();
            if (method.Name == operation && method.ReturnType == typeof(void) && parameters.Length == 1 && BindingResolver.IsConstantKind(parameters[0].ParameterType))
            {
                parameterTypes.Add(parameters[0].ParameterType);
            }
        }
        if (parameterTypes.Count == 0)
        {
            errors.Add(entry.At(at + ".operation", $"{targetType.Name} has no public void operation '{operation}' taking one number, bool, enum, string or data asset"));
            return false;
        }
        // Plain values before asset paths, so an overload taking a string is not mistaken for a reference.
        parameterTypes.Sort((a, b) => typeof(DataAsset).IsAssignableFrom(a).CompareTo(typeof(DataAsset).IsAssignableFrom(b)));
        List<ContentError>? firstErrors = null;
        foreach (var parameterType in parameterTypes)
        {
            // Each overload gets its own list, so a failed try does not mark the asset bad when a
            // later one fits. With overloads taking an int and a string, "abc" fails the first and
            // binds to the second without an error. If none fits, only the errors of the first one
            // tried are reported.
            var attempt = new List<ContentError>();
            if (TryRead(json, parameterType, at + ".argument", entry, attempt, out argument))
            {
                return true;
            }
            firstErrors ??= attempt;
        }
        errors.AddRange(firstErrors!);
        return false;
    }

    private DataAsset? ResolveReference(string raw, Type expected, string at, Entry entry, List<ContentError> errors)
    {
        // The normalized path is the key for the store and for this load's entries, so the raw
        // text must not be used beyond this check.
        if (!ContentStore.TryNormalizePath(raw, out string path))
        {
            errors.Add(entry.At(at, $"a resource path such as \"Folder/Name\" expected, found \"{raw}\""));
            return null;
        }
        DataAsset? asset;
        Entry? target = null;
        // Assets are kept only in Finish, after filling has ended, so a hit here was not made by
        // this load. It is not recorded as a reference, because this load's verdicts do not affect
        // it.
        if (store.TryGetLoaded(path, out var loaded))
        {
            asset = loaded;
        }
        else if (store.IsBroken(path))
        {
            errors.Add(entry.At(at, $"references '{path}', which is broken (see its errors)"));
            return null;
        }
        else
        {
            // May return an entry whose asset is still empty, or even the entry being filled. That
            // is enough to assign the reference; the same object gets its values when its turn
            // comes.
            target = Open(path);
            if (target == null)
            {
                errors.Add(entry.At(at, $"the path of an existing asset expected, found \"{path}\" (there is no {path}.json)"));
                return null;
            }
            // Catches only targets that failed in their header. Those that fail later, in their
            // fields or in a hook, are found through the recorded references in Finish.
            if (target.Asset == null)
            {
                errors.Add(entry.At(at, $"references '{path}', which is broken (see its errors)"));
                return null;
            }
            asset = target.Asset;
        }
        if (!expected.IsInstanceOfType(asset))
        {
            errors.Add(entry.At(at, $"a {expected.Name} expected, but '{path}' is a {asset.GetType().Name}"));
            return null;
        }
        if (target != null)
        {
            // Recorded with its field path, so that Finish can run the target's hook first and
            // report this field if the target turns out broken.
            entry.References.Add((target, at));
        }
        return asset;
    }

    /// <summary>
    /// The constant false lets callers add the error and leave in one return statement. Where a
    /// loop should go on, the result is ignored.
    /// </summary>
    private static bool Fail(List<ContentError> errors, Entry entry, string at, string expected, JsonElement found)
    {
        errors.Add(entry.At(at, $"{expected} expected, found {Describe(found)}"));
        return false;
    }

    private static string Describe(JsonElement json)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Undefined:
                return "nothing";
            case JsonValueKind.Null:
                return "null";
            case JsonValueKind.True:
            case JsonValueKind.False:
                return json.GetRawText();
            case JsonValueKind.Number:
                return json.GetRawText();
            case JsonValueKind.String:
                string text = json.GetString()!;
                // Long text is cut to keep the error on a readable line: 41 characters are shown
                // as the first 40 followed by dots.
                return text.Length > 40 ? $"\"{text[..40]}...\"" : $"\"{text}\"";
            case JsonValueKind.Array:
                int length = json.GetArrayLength();
                return length == 0 ? "an empty array" : $"an array of {length}";
            default:
                return "an object";
        }
    }

    private static string FieldList(TypeShape shape)
    {
        if (shape.Fields!.Count == 0)
        {
            return " (it has none)";
        }
        var names = new List<string>(shape.Fields.Keys);
        // Sorted because a dictionary promises no order, which would make the message vary. With
        // more than 24 fields the list is left out altogether.
        names.Sort(StringComparer.Ordinal);
        return names.Count <= 24 ? $" (it has {string.Join(", ", names)})" : "";
    }

    /// <summary>
    /// Without a slash LastIndexOf gives -1, so the slice starts at 0 and the whole path is
    /// returned.
    /// </summary>
    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    // The reader's message ends with "LineNumber: ..."; the error already says where.
    private static string WithoutPosition(string message) => Cut(message, " LineNumber:");

    // Content errors are fragments, not sentences: no parameter name, no full stop.
    private static string WithoutParameterName(string message) => Cut(message, " (Parameter '").TrimEnd('.');

    private static string Cut(string message, string marker)
    {
        // A message without the marker comes back unchanged, so exceptions with their own wording
        // pass through.
        int cut = message.IndexOf(marker, StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut].TrimEnd();
    }

    /// <summary>
    /// The state of one file during a load. It starts with a path and nothing else, gains a
    /// document and an asset from its header, and gathers errors and references while it is filled.
    /// </summary>
    private sealed class Entry
    {
        public Entry(string path, string file)
        {
            Path = path;
            File = file;
        }

        public string Path { get; }

        public string File { get; }

        public JsonDocument? Document { get; set; }

        /// <summary>
        /// Stays a default element, of kind Undefined, until the header finds a "fields" object. It
        /// is readable only while Document is not disposed.
        /// </summary>
        public JsonElement Fields { get; set; }

        /// <summary>
        /// Null when the header failed. Being set does not mean the asset is good: check Bad for
        /// that, and only after Finish is the answer final.
        /// </summary>
        public DataAsset? Asset { get; set; }

        public List<ContentError> Errors { get; } = new();

        /// <summary>
        /// Only targets opened in this load, each with the JSON path of the value that refers to
        /// it. The same target may appear several times under different paths.
        /// </summary>
        public List<(Entry Target, string Field)> References { get; } = new();

        /// <summary>
        /// Errors are added and not removed here, so an entry that has turned bad stays bad, which
        /// Propagate relies on to end.
        /// </summary>
        public bool Bad => Errors.Count > 0;

        public void Error(string field, string message) => Errors.Add(At(field, message));

        /// <summary>
        /// Builds an error with this entry's file but does not add it, so the caller chooses the
        /// list. Error is the shortcut that adds to the entry's own.
        /// </summary>
        public ContentError At(string field, string message) => new(File, field, message);
    }
}
