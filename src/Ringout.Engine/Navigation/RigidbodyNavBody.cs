namespace Ringout.Engine.Navigation;

/// <summary>Lets an agent steer the object's rigid body.</summary>
internal static class RigidbodyNavBody
{
    public static INavBody? For(GameObject obj)
    {
        _ = obj;
        return null;
    }
}
