namespace Zubo.Engine;

/// <summary>
/// Receives trigger contacts: a component on either collider's object (or on the object of the
/// body a collider belongs to) that implements it hears about every contact of that collider
/// with a volume, once per physics step. Implement only the hooks you need.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The contact with <paramref name="other"/> began in this step.</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary>The contact went on through this step.</summary>
    void OnTriggerStay(Collider other) { }

    /// <summary>The contact ended: the volumes parted, or one was switched off or destroyed.</summary>
    void OnTriggerExit(Collider other) { }
}

/// <summary>
/// The trigger contacts between colliders, kept from step to step. Each step the world reports
/// the pairs that touched; <see cref="Dispatch"/> then sends, in this order: the exits of
/// contacts that ended, oldest first; the enters of new contacts in the order found (with the
/// exit right after for one that was passed through within the step); the stays of the others.
/// </summary>
internal sealed class TriggerContacts
{
    private enum Kind { Enter, Stay, Exit }

    private struct Contact
    {
        public Collider Finder, Other;
        public long Key;
        public bool WasTouching, Touched, TouchingAtEnd;
    }

    private readonly Dictionary<long, int> _index = new();
    private Contact[] _contacts = new Contact[16];
    private int _count;

    public int Count => _count;

    /// <summary>The two colliders touched during this step (<paramref name="atEnd"/>: and still do at its end).</summary>
    public void Report(Collider finder, Collider other, bool atEnd)
    {
        long key = KeyOf(finder, other);
        if (_index.TryGetValue(key, out int i))
        {
            ref var existing = ref _contacts[i];
            existing.Touched = true;
            existing.TouchingAtEnd |= atEnd;
            return;
        }
        if (_count == _contacts.Length) Array.Resize(ref _contacts, _count * 2);
        _contacts[_count] = new Contact { Finder = finder, Other = other, Key = key, Touched = true, TouchingAtEnd = atEnd };
        _index[key] = _count++;
    }

    public void Dispatch()
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ref var c = ref _contacts[i];
            if (c.WasTouching && !c.TouchingAtEnd) Send(Kind.Exit, c.Finder, c.Other);
        }
        for (int i = 0; i < n; i++)
        {
            ref var c = ref _contacts[i];
            if (c.WasTouching || !c.Touched) continue;
            Send(Kind.Enter, c.Finder, c.Other);
            if (!c.TouchingAtEnd) Send(Kind.Exit, c.Finder, c.Other);
        }
        for (int i = 0; i < n; i++)
        {
            ref var c = ref _contacts[i];
            if (c.WasTouching && c.TouchingAtEnd) Send(Kind.Stay, c.Finder, c.Other);
        }
        Compact();
    }

    /// <summary>Keeps the contacts that still touch, in their order, ready for the next step.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _contacts[i];
            if (!c.TouchingAtEnd)
            {
                _index.Remove(c.Key);
                continue;
            }
            c.WasTouching = true;
            c.Touched = c.TouchingAtEnd = false;
            _contacts[kept] = c;
            if (kept != i) _index[c.Key] = kept;
            kept++;
        }
        Array.Clear(_contacts, kept, _count - kept);
        _count = kept;
    }

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static void Send(Kind kind, Collider finder, Collider other)
    {
        Deliver(kind, finder, other);
        Deliver(kind, other, finder);
    }

    /// <summary>To the collider's own object and, when it is another one, its body's object.</summary>
    private static void Deliver(Kind kind, Collider self, Collider other)
    {
        var go = self.GameObject;
        SendTo(kind, go, other);
        var body = self.AttachedRigidbody;
        if (body != null && body.GameObject != go) SendTo(kind, body.GameObject, other);
    }

    private static void SendTo(Kind kind, GameObject go, Collider other)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || !components[i].IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: handler.OnTriggerEnter(other); break;
                    case Kind.Stay: handler.OnTriggerStay(other); break;
                    default: handler.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{components[i]}: {e}");
            }
        }
    }
}
