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
