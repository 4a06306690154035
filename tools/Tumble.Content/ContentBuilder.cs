using Tumble.Engine;

namespace Tumble.Content;

/// <summary>
/// Turns the content folder into bundles and a version file. Each top-level folder is one bundle named after the
/// folder in lower case; every file below it (hidden files and the folder's "bundle.json" aside) is one asset,
/// under its path relative to the folder. Top-level files are not bundled (a README may sit there), nor are the
/// folders of <see cref="PackageFileFolders"/>, which ship as plain package files. Table sources in the folder
/// "table" are converted into the table files the game reads (<see cref="TableSources"/>).
/// Output: OUT/PLATFORM/ResVer.json with each bundle beside it under its plain name, the layout of the package
/// data folder and of the resource server. Unchanged bundles are not rewritten, so their time stamps stay, and
/// bundles the previous version file listed but the new one does not are removed.
/// </summary>
public static class ContentBuilder
{
    public sealed record Options(string ContentFolder, string OutputFolder, string Platform, string Version);

    public sealed record Result(bool Ok, IReadOnlyList<BundleInfo> Bundles, int Written);

    /// <summary>
    /// Folders that are not bundles: they are copied into the package data folder as they are (by the game
    /// project), because they are needed before any bundle can be read — the first scene and the built-in resources.
    /// </summary>
    public static readonly IReadOnlyList<string> PackageFileFolders = ["builtin", "scenes", "templates", "levels", "art"];

    public static Result Build(Options options)
    {
        var failed = new Result(false, [], 0);
        if (!Directory.Exists(options.ContentFolder))
        {
            Log.Error($"content folder {options.ContentFolder} does not exist");
            return failed;
        }
        if (!BundlePaths.IsSafeBundleName(options.Platform))
        {
            Log.Error($"platform name \"{options.Platform}\" refused: {BundlePaths.WhyUnsafe(options.Platform, false)}");
            return failed;
        }

        var built = new List<(BundleInfo Info, byte[] Bytes)>();
        var ok = true;
        foreach (var folder in Directory.GetDirectories(options.ContentFolder).Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(folder).StartsWith('.')) continue;
            if (PackageFileFolders.Contains(Path.GetFileName(folder), StringComparer.OrdinalIgnoreCase)) continue;
            var bundle = BuildBundle(folder);
            if (bundle is null) { ok = false; continue; }
            if (built.Any(b => b.Info.name == bundle.Value.Info.name))
            {
                Log.Error($"{folder}: another folder already makes the bundle \"{bundle.Value.Info.name}\" (names are lower-cased)");
                ok = false;
                continue;
            }
            built.Add(bundle.Value);
        }
        foreach (var (info, _) in built)
        {
            foreach (var dep in info.dependencies.Where(d => built.All(b => b.Info.name != d)))
            {
                Log.Error($"bundle {info.name}: depends on \"{dep}\", which no content folder makes");
                ok = false;
            }
        }
        if (!ok) return failed;

        var platformFolder = Path.Combine(options.OutputFolder, options.Platform);
        var versionFile = Path.Combine(platformFolder, BundleInfoMgr.m_VersionFileName);
        var previous = File.Exists(versionFile) ? BundleInfoMgr.ReadFile(versionFile, out _, out _) : null;
        var written = 0;
        foreach (var (info, bytes) in built)
        {
            var path = Path.Combine(platformFolder, info.name);
            if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && BundleHash.Compute(File.ReadAllBytes(path)) == info.hash) continue;
            AtomicFile.WriteAllBytes(path, bytes);
            written++;
        }
        foreach (var gone in previous?.m_InfoList ?? [])
        {
            if (!BundlePaths.IsSafeBundleName(gone.name) || built.Any(b => b.Info.name == gone.name)) continue;
            var path = Path.Combine(platformFolder, gone.name);
            if (File.Exists(path)) File.Delete(path);
        }

        var mgr = new BundleInfoMgr { m_Version = options.Version, m_InfoList = [.. built.Select(b => b.Info)] };
        mgr.SortInfoList();
        var json = mgr.ToJson();
        if (previous is null || previous.ToJson() != json)
        {
            mgr.SaveTo(versionFile);
            written++;
        }
        return new Result(true, mgr.m_InfoList, written);
    }

    private static (BundleInfo Info, byte[] Bytes)? BuildBundle(string folder)
    {
        var name = Path.GetFileName(folder).ToLowerInvariant();
        var config = BundleFolderConfig.Read(folder);
        if (config is null) return null;
        var writer = new BundleWriter(name);
        var ok = writer.IsNameSafe;
        foreach (var dep in config.Dependencies) ok &= writer.AddDependency(dep);
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (relative == BundleFolderConfig.FileName) continue;
            if (relative.Split('/').Any(s => s.StartsWith('.'))) continue;
            if (name == TableFile.BundleName && TableSources.Convert(relative, file) is { } converted)
            {
                if (converted.Bytes is null) { ok = false; continue; }
                ok &= writer.AddAsset(converted.AssetPath, converted.Bytes);
                continue;
            }
            ok &= writer.AddAsset(relative, File.ReadAllBytes(file));
        }
        if (!ok) return null;
        var bytes = writer.ToBytes()!;
        var info = new BundleInfo
        {
            name = name,
            size = bytes.LongLength,
            hash = BundleHash.Compute(bytes),
            packageLev = config.PackageLev,
            netState = config.NetState,
            dependencies = [.. config.Dependencies],
        };
        return (info, bytes);
    }
}
