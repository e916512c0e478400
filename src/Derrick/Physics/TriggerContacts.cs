using System.Runtime.InteropServices;

namespace Derrick;

/// <summary>Two colliders by their registration serials, the lower first.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly int First;
    public readonly int Second;

    public ColliderPair(int a, int b)
    {
        First = Math.Min(a, b);
        Second = Math.Max(a, b);
    }

    public bool Equals(ColliderPair other) => First == other.First && Second == other.Second;

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    public override int GetHashCode() => unchecked(First * 486187739 + Second);
}

/// <summary>
/// Tracks which trigger pairs overlap from step to step and turns that into entered, staying and exited
/// calls. Calls are gathered first and sent in pair order (by registration), so the handlers may change
/// the world freely and runs repeat exactly.
/// </summary>
internal static class TriggerContacts
{
    private static State S => RuntimeState<State>.Current;

    public static int Count => S.Contacts.Count;

    public static void BeginStep()
    {
        var s = S;
        s.step++;
        s.Events.Clear();
    }

    /// <summary>Notes that <paramref name="a"/> and <paramref name="b"/> overlap this step.</summary>
    public static void Touch(Collider a, Collider b)
    {
        var s = S;
        if (a.serial > b.serial)
        {
            (a, b) = (b, a);
        }
        var key = new ColliderPair(a.serial, b.serial);
        ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(s.Contacts, key, out bool exists);
        if (!exists)
        {
            contact = new Contact(a, b, BodyObject(a), BodyObject(b));
            s.Events.Add(new TriggerEvent(key, contact, TriggerPhase.Entered));
        }
        else if (contact.SeenStep != s.step)
        {
            s.Events.Add(new TriggerEvent(key, contact, TriggerPhase.Staying));
        }
        contact.SeenStep = s.step;
    }

    /// <summary>Ends the pairs not touched this step and sends every call of the step.</summary>
    public static void FinishStep()
    {
        var s = S;
        s.Ended.Clear();
        foreach (var (key, contact) in s.Contacts)
        {
            if (contact.SeenStep != s.step)
            {
                s.Ended.Add(key);
                s.Events.Add(new TriggerEvent(key, contact, TriggerPhase.Exited));
            }
        }
        for (int i = 0; i < s.Ended.Count; i++)
        {
            s.Contacts.Remove(s.Ended[i]);
        }
        if (s.Events.Count == 0)
        {
            return;
        }
        CollectionsMarshal.AsSpan(s.Events).Sort();
        for (int i = 0; i < s.Events.Count; i++)
        {
            var e = s.Events[i];
            Deliver(e.Contact.A, e.Contact.ABodyObject, e.Contact.B, e.Phase);
            Deliver(e.Contact.B, e.Contact.BBodyObject, e.Contact.A, e.Phase);
        }
        s.Events.Clear();
    }

    /// <summary>
    /// A side hears about a contact only while its collider is live, so a collider that was disabled or
    /// destroyed gets nothing and the survivor alone hears the exit.
    /// </summary>
    private static void Deliver(Collider self, SceneObject? bodyObject, Collider other, TriggerPhase phase)
    {
        if (!self.registered)
        {
            return;
        }
        var own = self.SceneObject;
        Lifecycle.SendTrigger(own, other, phase);
        if (bodyObject != null && bodyObject != own && self.registered)
        {
            Lifecycle.SendTrigger(bodyObject, other, phase);
        }
    }

    /// <summary>The object of a body on a parent, which hears its child colliders' contacts as well.</summary>
    private static SceneObject? BodyObject(Collider collider)
    {
        var body = collider.body;
        return body != null && body.SceneObject != collider.SceneObject ? body.SceneObject : null;
    }

    private struct Contact
    {
        public readonly Collider A;
        public readonly Collider B;
        public readonly SceneObject? ABodyObject;
        public readonly SceneObject? BBodyObject;
        public int SeenStep;

        public Contact(Collider a, Collider b, SceneObject? aBodyObject, SceneObject? bBodyObject)
        {
            A = a;
            B = b;
            ABodyObject = aBodyObject;
            BBodyObject = bBodyObject;
            SeenStep = 0;
        }
    }

    private readonly struct TriggerEvent : IComparable<TriggerEvent>
    {
        public readonly ColliderPair Key;
        public readonly Contact Contact;
        public readonly TriggerPhase Phase;

        public TriggerEvent(ColliderPair key, Contact contact, TriggerPhase phase)
        {
            Key = key;
            Contact = contact;
            Phase = phase;
        }

        public int CompareTo(TriggerEvent other)
        {
            int order = Key.First.CompareTo(other.Key.First);
            return order != 0 ? order : Key.Second.CompareTo(other.Key.Second);
        }
    }

    private sealed class State
    {
        public readonly Dictionary<ColliderPair, Contact> Contacts = new();
        public readonly List<TriggerEvent> Events = new();
        public readonly List<ColliderPair> Ended = new();
        public int step;
    }
}
