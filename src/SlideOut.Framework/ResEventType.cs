/*
 * Holds the string keys that identify resource and loading events, so that the sender and the
 * listener of an event use the same text. They are const, so their values are copied into the
 * assemblies that use them at compile time; rebuild those after changing one.
 */
namespace SlideOut.Framework;

/// <summary>Names of the resource events on the event bus.</summary>
public static class ResEventType
{
    public const string CHECK_SILENT_DOWNLOAD = "res.check.silent.download";
    /// <summary>
    /// The value has no "first" in it, unlike the constant's name, so a text search for one does
    /// not find the other.
    /// </summary>
    public const string ADD_TO_FORCE_FIRST_LOAD = "res.add.to.force.load";
    public const string ADD_TO_FIRST_UI_LOAD = "res.add.to.first.ui.load";
    public const string ADD_TO_FIRST_LOAD = "res.add.to.first.load";
    public const string ADD_TO_NORMAL_FIRST_LOAD = "res.add.to.normal.first.load";
    public const string FIRST_UI_LOAD_COMPLETE = "res.first.ui.load.complete";
    public const string ADD_TO_PRELOAD_RES = "res.add.to.preload.res";
    public const string ADD_TO_PRELOAD_UI = "res.add.to.preload.ui";
    public const string FIRST_LOAD_COMPLETE = "res.first.load.complete";
    public const string LOAD_SCENE_COMPLETE = "res.load.scene.complete";
    public const string REQUIRE_RESUPDATE = "require.resupdate";
    public const string RESUPDATE_RESULT = "resupdate.result";
    public const string RESUPDATE_RESTARTAPP = "resupdate.restartapp";
    public const string REQUIRE_ROOT_CHECK_VER = "require.root.check.ver";
    public const string SHOW_HIDE_MODEL = "res.show.hide.model";
    /// <summary>
    /// Constant and value are spelled differently here; listeners that use a literal must match the
    /// value.
    /// </summary>
    public const string CHANG_ROLE_MODEL = "res.change.role.model";
    public const string STATIC_BATCHING_MESH = "STATIC_BATCHING_MESH";
    public const string PRELOAD_MAP_NPC = "PRELOAD_MAP_NPC";
    public const string START_DOWNLOAD_NORMAL = "START_DOWNLOAD_NORMAL";
    public const string LOAD_UI_COMPLETE = "LOAD_UI_COMPLETE";
    public const string WAIT_USER_SELECT_DOWNLOAD = "WAIT_USER_SELECT_DOWNLOAD";
    public const string SEND_WAIT_USER_SELECT_DOWNLOAD = "SEND_WAIT_USER_SELECT_DOWNLOAD";
}
