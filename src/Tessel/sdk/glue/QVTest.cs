namespace Umbervale;

/// <summary>Hooks for trying the SDK's modules by hand; they do nothing, and nothing calls them.</summary>
public static class QVTest
{
    public static void runTestCode()
    {
    }

    public static void accountTest()
    {
    }

    public static void biTest()
    {
    }

    public static void paymentTest()
    {
    }
}
