using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Game.Ads;

/// <summary>
/// Every call into a promotion service goes through here: a service that throws is logged and the
/// game goes on without the promotion. Only for calls made on an event, not every frame (the
/// delegates are made per call).
/// </summary>
internal static class Guarded
{
    public static bool Call(Action call, string where)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(where, e);
            return false;
        }
    }

    public static bool Ask(Func<bool> check, string where)
    {
        try
        {
            return check();
        }
        catch (Exception e)
        {
            Log.Exception(where, e);
            return false;
        }
    }
}
