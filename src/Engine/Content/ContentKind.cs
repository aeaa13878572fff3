namespace Engine;

/// <summary>What a content file holds, told by its top-level keys.</summary>
public enum ContentKind
{
    /// <summary>Not a JSON object: no content file.</summary>
    Unknown,
    /// <summary>{ "objects": [ ... ] }</summary>
    Scene,
    /// <summary>One object tree: { "name": ..., "components": [...], "children": [...] }</summary>
    Template,
    /// <summary>{ "type": "AssetType", field: value, ... }</summary>
    Asset,
}
