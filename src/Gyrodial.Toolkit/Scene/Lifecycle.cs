/*
 * Runs component hooks when objects enter or leave the active world. Activate and Deactivate judge
 * by current state, so SceneObject changes its flags and links before calling them. Two flags on
 * each component, awoken and enabledCalled, pair the hooks: awake runs once, and disable only
 * follows an enable. The walks go over copies of the lists, because hooks may change the tree.
 */
namespace Gyrodial.Toolkit;

/// <summary>Activation, deactivation and destruction walks over the tree.</summary>
internal static class Lifecycle
{
    /// <summary>An object just became active in the hierarchy: wake and enable it and its active descendants.</summary>
    public static void Activate(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        // Copy: a hook may add components or children.
        foreach (var c in o.components.ToArray())
            if (o.ActiveInHierarchy) ActivateComponent(c);
        // A hook may have moved a child away or switched this object off, so both are checked
        // again for each child.
        foreach (var child in o.ChildList.ToArray())
            if (child.Parent == o && o.ActiveInHierarchy) Activate(child);
    }

    public static void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.awoken)
        {
            // Set before the hook, so a nested call from inside it does not wake the component
            // twice.
            c.awoken = true;
            c.InvokeAwake();
        }
        if (c.Enabled && !c.enabledCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            c.InvokeOnEnable();
        }
    }

    public static void Deactivate(SceneObject o)
    {
        foreach (var c in o.components.ToArray()) DisableComponent(c);
        foreach (var child in o.ChildList.ToArray())
            if (child.ActiveSelf) Deactivate(child);
        Engine.Current.Coroutines.StopAll(o);
    }

    public static void DisableComponent(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        c.InvokeOnDisable();
    }

    public static void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Hooks run before Detach, so they can still reach the parent.
        MarkAndNotify(o);
        o.Detach();
        Engine.Current.TreeChanged();
    }

    static void MarkAndNotify(SceneObject o)
    {
        // Children are finished before their parent's own components.
        foreach (var child in o.ChildList.ToArray()) MarkAndNotify(child);
        foreach (var c in o.components.ToArray())
        {
            if (c.IsDestroyed) continue;
            DisableComponent(c);
            c.IsDestroyed = true;
            if (c.awoken) c.InvokeOnDestroy();
        }
        Engine.Current.Coroutines.StopAll(o);
        o.IsDestroyed = true;
    }

    public static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        c.IsDestroyed = true;
        if (c.awoken) c.InvokeOnDestroy();
        Engine.Current.Coroutines.StopAll(c);
        c.SceneObject.RemoveComponent(c);
    }
}
