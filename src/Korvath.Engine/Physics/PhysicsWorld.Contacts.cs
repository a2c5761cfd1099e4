using Korvath.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Korvath.Engine.Physics;

// Contacts: solver and trigger contacts are queued during the step and raised on both objects after it.
public sealed partial class PhysicsWorld
{
    private readonly BeginContactDelegate beginCallback;
    private readonly List<Component> componentScratch = new();

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        events.Add(new ContactEvent(a, b, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor));
        return true;
    }

    private FrameProfile? dispatchProfile;

    private void Dispatch(FrameProfile? prof)
    {
        dispatchProfile = prof;
        // Events raised by callbacks of this dispatch wait for the next step.
        int count = events.Count;
        for (int i = 0; i < count; i++)
        {
            var e = events[i];
            // A collider switched off by an earlier callback of this step (a spear that stuck into
            // the first part it met) reports nothing more; an event that is raised goes to both sides.
            if (!e.A.IsLive || !e.B.IsLive) continue;
            Raise(e.A, e.B, e.Trigger);
            Raise(e.B, e.A, e.Trigger);
        }
        events.RemoveRange(0, count);
    }

    private void Raise(Collider2D self, Collider2D other, bool trigger)
    {
        RaiseOn(self.GameObject, other, trigger);
        var owner = self.holder?.Owner;
        if (owner != null && owner.GameObject != self.GameObject) RaiseOn(owner.GameObject, other, trigger);
    }

    private void RaiseOn(GameObject go, Collider2D other, bool trigger)
    {
        int start = componentScratch.Count;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++) componentScratch.Add(list[i]);
        for (int i = start; i < componentScratch.Count; i++)
        {
            var c = componentScratch[i];
            if (!c.IsLive) continue;
            try
            {
                var prof = dispatchProfile;
                if (prof == null)
                {
                    if (trigger) c.OnTriggerEnter2D(other);
                    else c.OnCollisionEnter2D(other);
                }
                else
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (trigger) c.OnTriggerEnter2D(other);
                    else c.OnCollisionEnter2D(other);
                    prof.AddCallback(trigger ? "trigger" : "collision", c.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
                }
            }
            catch (Exception ex)
            {
                CallbackGuard.Report(c, trigger ? "OnTriggerEnter2D" : "OnCollisionEnter2D", ex);
            }
        }
        componentScratch.RemoveRange(start, componentScratch.Count - start);
    }

    private readonly record struct ContactEvent(Collider2D A, Collider2D B, bool Trigger);
}
