// Where the run reports to analytics. Goes away once the analytics facade is in.
internal static class RunAnalytics
{
    public static void AttackPressed(bool pressed) { }
    public static void SpecialBarReady() { }
    public static void SpecialFinished() { }
    public static void SpecialActivated() { }
    public static void StartRun() { }
}
