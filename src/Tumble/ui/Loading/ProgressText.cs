namespace Tumble;

/// <summary>The progress lines of the update and loading windows, in one place.</summary>
public static class ProgressText
{
    public const string Updating = "更新中...";
    public const string Initialising = "初始化...";

    /// <summary>The whole percentage, cut toward zero (0.999 shows 99%).</summary>
    public static int Percent(float rate) => (int)(rate * 100);

    public static string Update(float rate, Func<string, string> localize) => localize(Updating) + Percent(rate) + "%";
    public static string Init(float rate, Func<string, string> localize) => localize(Initialising) + Percent(rate) + "%";
    public static string Loading(float scale) => "Loading..." + Percent(scale) + "%";
}

/// <summary>The shares of the loading bar: unloading, fetching, and the two load phases of a state.</summary>
public static class LoadingShares
{
    public const float pro_a = 0.12f;
    public const float pro_b = 0.1f;
    public const float pro_c = 0.39f;
    public const float pro_d = 0.39f;

    public static float Bundle(float pro, bool isClean) => isClean ? pro_a * pro : pro_a + pro_b * pro;
    public static float Res(float pro, bool second) => second ? pro_a + pro_b + pro_c + pro_d * pro : pro_a + pro_b + pro_c * pro;
}
