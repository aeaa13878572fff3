namespace Engine;

/// <summary>
/// Loads every scene, template and asset under a content root and prints every fault, one per line as
/// "file: $.json.path: what is wrong". Scenes are built detached: nothing is put in a scene and no hook runs.
/// Then the rules of the values run over what loaded: the engine's own (sizes and speeds of its components)
/// and the game's (<see cref="GameDefinition.ContentRules"/>). Only regular files are read, each up to
/// <see cref="ContentFile.MaxBytes"/>; an unreadable folder or file is a fault like any other.
/// </summary>
public static class ContentCheck
{
    public const string Option = "--check-content";

    /// <summary>The desktop's "--check-content [DIR]": checks DIR (or the default content root); exit code 0 when clean, else 1.</summary>
    public static int RunCommandLine(string[] args, TextWriter output)
    {
        int i = Array.IndexOf(args, Option);
        string? root = i >= 0 && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
        root ??= ContentDatabase.FindDefaultRoot();
        if (root == null)
        {
            output.WriteLine($"content check: no content folder (a 'content' folder with {ContentManifest.FileName}) at or above {AppContext.BaseDirectory}");
            return 1;
        }
        return Run(root, output) == 0 ? 0 : 1;
    }

    /// <summary>Checks the content under <paramref name="root"/>, writes each fault and a summary; returns the number of faults.</summary>
    public static int Run(string root, TextWriter output)
    {
        var errors = Check(root, out int files);
        foreach (var e in errors) output.WriteLine(e);
        output.WriteLine($"content check: {files} {(files == 1 ? "file" : "files")} in {Path.GetFullPath(root)}, {errors.Count} {(errors.Count == 1 ? "error" : "errors")}");
        return errors.Count;
    }

    /// <summary>Every distinct fault under <paramref name="root"/>, in file order.</summary>
    public static IReadOnlyList<ContentError> Check(string root, out int fileCount)
    {
        var errors = new List<ContentError>();
        fileCount = 0;
        if (!Directory.Exists(root))
        {
            errors.Add(new ContentError(root, "", "no such content folder"));
            return errors;
        }
        if (!Runtime.HasCurrent) Runtime.Create(); // components may look at the runtime when they are made

        var library = ContentLibrary.OpenForCheck(root, errors);
        var files = library.AllFiles(errors);
        fileCount = files.Count + 1;
        var scenes = new List<(string Path, IReadOnlyList<GameObject> Roots)>();
        foreach (var path in files)
        {
            var load = new ContentLoad(library);
            int before = errors.Count;
            var kind = library.KindOf(path, errors);
            if (errors.Count > before) continue; // unreadable or malformed: already said
            switch (kind)
            {
                case ContentKind.Scene:
                    using (var file = library.ReadScene(path))
                    {
                        var roots = load.BuildScene(file);
                        if (load.ErrorCount == 0) scenes.Add((path, roots));
                    }
                    break;
                case ContentKind.Template:
                    load.GetTemplate(path, forInstance: true, null, null);
                    break;
                case ContentKind.Asset:
                    load.GetAsset(path, null, null);
                    break;
                default:
                    errors.Add(new ContentError(path, "$", "expected a JSON object: a scene { \"objects\": [...] }, a template { \"name\": ..., ... } or an asset { \"type\": ..., ... }"));
                    break;
            }
            errors.AddRange(load.Errors);
            try
            {
                load.Finish();
            }
            catch (ContentException)
            {
                // reported above; the failed load's cache entries are undone, so later files load it again
            }
        }
        // the values the engine and the game rely on, once every file has loaded
        var content = new ContentCheckContext(library, scenes, errors);
        IEnumerable<IContentRule> rules = [new ComponentRangeRule(), .. Application.IsDefined ? Application.Game.ContentRules : []];
        foreach (var rule in rules) rule.Check(content);

        // a broken template used by several files is reported once, and each file's faults stand together
        return errors.Distinct().OrderBy(e => e.File, StringComparer.Ordinal).ToList();
    }
}
