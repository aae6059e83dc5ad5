namespace Engine;

/// <summary>Calls component hooks so that one failing hook is logged and never stops the frame.</summary>
internal sealed class HookInvoker
{
    private readonly World _world;

    public HookInvoker(World world) => _world = world;

    public void Call(Component component, Action<Component> hook, string hookName)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{component.GetType().Name}.{hookName} on '{component.Element.Name}'");
        }
    }

    public void Run(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, what);
        }
    }
}
