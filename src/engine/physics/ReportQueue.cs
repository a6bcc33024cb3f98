using System.Numerics;

namespace Foamride.Engine.Physics;

/// <summary>
/// Contact and trigger reports of one step, dispatched after it: contacts first, then triggers, each in
/// the order they were found, to the components of both objects. A report is a copy, so it stays valid
/// when its pair is gone; a handler's own changes (destroying, deactivating, moving) may queue more
/// reports, which go out in the same dispatch.
/// </summary>
internal sealed class ReportQueue
{
    private readonly List<Report> contacts = new();
    private readonly List<Report> triggers = new();
    private readonly List<Component> receivers = new();

    public int Pending => contacts.Count + triggers.Count;

    public void ContactBegin(ContactPair pair) => contacts.Add(new Report(Kind.ContactBegin, pair.A, pair.B, pair.Point, pair.Normal, pair.RelativeVelocity));

    /// <summary>The end reports the pair's current relative velocity; point and normal are those of the begin.</summary>
    public void ContactEnd(ContactPair pair) => contacts.Add(new Report(Kind.ContactEnd, pair.A, pair.B, pair.Point, pair.Normal, RelativeVelocity(pair.A, pair.B)));

    public void TriggerEnter(BodyProxy trigger, BodyProxy other) => triggers.Add(new Report(Kind.TriggerEnter, trigger, other, default, default, default));

    public void TriggerExit(BodyProxy trigger, BodyProxy other) => triggers.Add(new Report(Kind.TriggerExit, trigger, other, default, default, default));

    public void Dispatch()
    {
        var c = 0;
        var t = 0;
        try
        {
            while (c < contacts.Count || t < triggers.Count)
            {
                while (c < contacts.Count) DeliverContact(contacts[c++]);
                if (t < triggers.Count) DeliverTrigger(triggers[t++]);
            }
        }
        finally
        {
            contacts.Clear();
            triggers.Clear();
            receivers.Clear();
        }
    }

    private void DeliverContact(in Report r)
    {
        var begin = r.Kind == Kind.ContactBegin;
        var forA = new Contact(r.B.Object, r.Point, r.Normal, r.RelativeVelocity);
        var forB = new Contact(r.A.Object, r.Point, -r.Normal, -r.RelativeVelocity);
        Collect(r.A.Object);
        foreach (var component in receivers)
        {
            if (component is not IContactCallback callback || !component.IsActiveAndEnabled) continue;
            try
            {
                if (begin) callback.OnContactBegin(forA);
                else callback.OnContactEnd(forA);
            }
            catch (Exception e) when (Survivable(component)) { component.Host.ReportCallbackError(component, ContactName(begin), e); }
        }
        Collect(r.B.Object);
        foreach (var component in receivers)
        {
            if (component is not IContactCallback callback || !component.IsActiveAndEnabled) continue;
            try
            {
                if (begin) callback.OnContactBegin(forB);
                else callback.OnContactEnd(forB);
            }
            catch (Exception e) when (Survivable(component)) { component.Host.ReportCallbackError(component, ContactName(begin), e); }
        }
    }

    private void DeliverTrigger(in Report r)
    {
        var enter = r.Kind == Kind.TriggerEnter;
        Collect(r.A.Object);
        foreach (var component in receivers) CallTrigger(component, enter, r.B.Object);
        Collect(r.B.Object);
        foreach (var component in receivers) CallTrigger(component, enter, r.A.Object);
    }

    private static void CallTrigger(Component component, bool enter, SceneObject other)
    {
        if (component is not ITriggerCallback callback || !component.IsActiveAndEnabled) return;
        try
        {
            if (enter) callback.OnTriggerEnter(other);
            else callback.OnTriggerExit(other);
        }
        catch (Exception e) when (Survivable(component))
        {
            component.Host.ReportCallbackError(component, enter ? nameof(ITriggerCallback.OnTriggerEnter) : nameof(ITriggerCallback.OnTriggerExit), e);
        }
    }

    /// <summary>A snapshot of the object's components: handlers may add or destroy components while it is walked.</summary>
    private void Collect(SceneObject obj)
    {
        receivers.Clear();
        if (!obj.IsDestroyed && obj.ActiveInHierarchy) receivers.AddRange(obj.Components);
    }

    /// <summary>The game's host logs a failing handler and goes on with the next; a test host lets it fail the test.</summary>
    private static bool Survivable(Component component) => component.SceneObject.Scene?.Host is { ThrowCallbackErrors: false };

    private static string ContactName(bool begin) => begin ? nameof(IContactCallback.OnContactBegin) : nameof(IContactCallback.OnContactEnd);

    private static Vector3 RelativeVelocity(BodyProxy a, BodyProxy b) => VelocityOf(a) - VelocityOf(b);

    private static Vector3 VelocityOf(BodyProxy p) => p.Rigid is { } r && !p.Removed ? r.Velocity.ToNumerics() : Vector3.Zero;

    private enum Kind { ContactBegin, ContactEnd, TriggerEnter, TriggerExit }

    private readonly record struct Report(Kind Kind, BodyProxy A, BodyProxy B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}
