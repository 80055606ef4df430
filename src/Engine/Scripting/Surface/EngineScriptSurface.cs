/*
 * Registers, type by type, the engine and framework members scripts may see, each with help text.
 * The assembly attribute names EngineScriptSurface as a provider, and its one method, Declare,
 * fills the builder it is handed. It holds no state and returns nothing: each statement opens a
 * type with Type and chains Constructor, Member and Writable calls onto the result.
 * NativeAllowList then consults ScriptSurface for each type and member a script touches, and
 * refuses what has no declaration unless one of its own rules lets it through. A new engine member
 * therefore stays out of scripts' reach until it is named here.
 */
using KnightLane.Engine.Scripting.Surface;

[assembly: ScriptSurface(typeof(EngineScriptSurface))]

namespace KnightLane.Engine.Scripting.Surface;

/// <summary>
/// What scripts may reach of the engine and the framework: the scene API that game content needs
/// (scene objects, components, transforms, vectors, time, input, interface, tweens, audio, materials).
/// Everything else is refused.
/// </summary>
public sealed class EngineScriptSurface : IScriptSurfaceProvider
{
    /// <summary>
    /// Each statement stands alone, so an entry can be added or dropped without touching its
    /// neighbours. Writable marks what scripts may assign, while Member covers reading and calling.
    /// Numbers, strings and delegates need no entry because NativeAllowList.Decide admits them by
    /// kind, and an array follows its element type. The names start at global:: because namespaces
    /// and types share words here, such as the Physics class inside the Physics namespace. With
    /// nameof, renaming a member breaks the build instead of silently leaving a dead entry, but it
    /// yields the bare name, so an entry cannot tell overloads apart.
    /// </summary>
    public void Declare(ScriptSurfaceBuilder surface)
    {
        // Checked before the first declaration, so a null builder fails with the parameter's name
        // and nothing half registered.
        ArgumentNullException.ThrowIfNull(surface);
        // ActiveSelf is a plain Member, so the flag changes through SetActive, which also gives
        // the components their enable and disable calls. There are two ways to make an object: the
        // constructor leaves it outside any scene with its components unwoken, ready for
        // Scene.Instantiate to copy, while Create puts it into the current scene at once. Objects
        // made either way are the kind that SandboxSettings bounds by MaxObjectsPerFrame, 20,000
        // by default. Destroying is not offered here; it is declared on Scene.
        surface.Type(typeof(global::KnightLane.Engine.SceneObject), "A node of the scene: name, tag, layer, active flag, a transform and components. An object outside any scene (a template) holds components that have not been woken.")
            .Constructor("SceneObject(name, isInterface): a new object outside any scene (a template), with an interface rectangle when isInterface is true; SceneObject.Create makes one in the current scene.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.Create), "Creates an object in the current scene.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.CompareTag), "Whether the object's tag equals the given text exactly.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.SetActive), "Switches the object on or off; its children follow, and its components get their enable or disable calls when that changes whether they are active in the hierarchy.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.AddComponent), "Attaches a component made elsewhere (the loader fills its fields before waking it).")
            .Member(nameof(global::KnightLane.Engine.SceneObject.GetComponent), "The first component whose type has this full or short name (scripts name types by text).")
            .Member(nameof(global::KnightLane.Engine.SceneObject.GetComponents), "Every live component of the given type on this object, in the order they were added.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.GetComponentInChildren), "The first live component of the given type on this object or a descendant, depth first; inactive objects are skipped unless includeInactive is true.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.GetComponentsInChildren), "Every live component of the given type on this object and its descendants, depth first; inactive objects are skipped unless includeInactive is true.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.GetComponentInParent), "The first live component of the given type on this object or the nearest ancestor that has one; null when none has.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.Id), "Creation order; also the stable order of tag look-ups.")
            .Writable(nameof(global::KnightLane.Engine.SceneObject.Name), "The object's name, as used by path look-ups (Find) and shown in logs.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.Transform), "The object's transform: position, rotation, scale and place in the tree.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.RectTransform), "The object's interface rectangle when it is an interface element; null for an object in the world.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.Scene), "The scene the object lives in, or null for a template.")
            .Writable(nameof(global::KnightLane.Engine.SceneObject.Layer), "The layer number (0 to 31) that casts filter on through their layer mask.")
            .Writable(nameof(global::KnightLane.Engine.SceneObject.Tag), "The tag that FindWithTag and CompareTag match; \"Untagged\" by default (setting null restores that).")
            .Member(nameof(global::KnightLane.Engine.SceneObject.ActiveSelf), "The object's own active flag, as last set by SetActive, whatever its ancestors are.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.ActiveInHierarchy), "Whether the object is really active: its own flag and that of every ancestor are on.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.Components), "The components attached to the object, in the order they were added (read-only list).");

        // Component entries further down do not list Enabled, SceneObject or the look-ups again:
        // NativeAllowList counts a type as allowed when a base class is declared, so this entry
        // serves the derived ones. It declares no constructor, as each concrete component brings
        // its own. Scene differs from SceneObject.Scene on a template: here it is an error, there
        // it is null, so code that may run on a template should ask the object. Enabled is the one
        // member scripts may assign.
        surface.Type(typeof(global::KnightLane.Engine.Component), "Base of everything attached to a scene object. The scene calls, in order: Awake when it joins a scene, OnEnable when it becomes active, Start once before its first frame, then each frame FixedUpdate for every fixed step due, Update, resumed routines and LateUpdate; OnDisable and OnDestroy when it is destroyed at the end of a frame. OnContact comes once when two colliders begin to touch. Only enabled components of active objects get frame calls; an error in one is logged and the component is called again.")
            .Member(nameof(global::KnightLane.Engine.Component.GetComponent), "The first live component of the given type on the same object; null when there is none.")
            .Member(nameof(global::KnightLane.Engine.Component.GetComponentInChildren), "The first live component of the given type on this component's object or a descendant, depth first; inactive objects are skipped unless includeInactive is true.")
            .Member(nameof(global::KnightLane.Engine.Component.GetComponentsInChildren), "Every live component of the given type on this component's object and its descendants; inactive objects are skipped unless includeInactive is true.")
            .Member(nameof(global::KnightLane.Engine.Component.SceneObject), "The object this component is attached to; null only before it is attached.")
            .Member(nameof(global::KnightLane.Engine.Component.Transform), "The transform of the object this component is attached to.")
            .Member(nameof(global::KnightLane.Engine.Component.Scene), "The scene of the component's object; an error when the object is not in a scene (a template).")
            .Member(nameof(global::KnightLane.Engine.Component.Time), "The clocks of the component's scene (game time, frame time, time scale).")
            .Member(nameof(global::KnightLane.Engine.Component.Name), "The name of the object this component is attached to.")
            .Member(nameof(global::KnightLane.Engine.Component.Tag), "The tag of the object this component is attached to.")
            .Writable(nameof(global::KnightLane.Engine.Component.Enabled), "Whether the component takes part: a disabled component gets no frame calls; changing it calls OnEnable or OnDisable when its object is active.")
            .Member(nameof(global::KnightLane.Engine.Component.IsActiveAndEnabled), "Enabled and on an object active in the hierarchy.");

        // Poses are writable, but the tree is not: Parent and Children are read-only, and a move
        // goes through SetParent, where keepWorld decides whether the world pose survives. Local
        // and world values describe the same pose. Under an unrotated, unscaled parent at (10, 0,
        // 0), a LocalPosition of (1, 0, 0) reads as Position (11, 0, 0). LossyScale is a product
        // over the ancestors, so it has no setter here: a parent scale of 2 and a local scale of 3
        // give 6. GetChild counts from 0, unlike Lua's own sequences, which start at 1.
        surface.Type(typeof(global::KnightLane.Engine.Transform), "Position, rotation and scale of a scene object relative to its parent, and the object tree.")
            .Member(nameof(global::KnightLane.Engine.Transform.GetPosition), "The world position in parts: scripts that read or place many objects each frame make no vector value for the collector.")
            .Member(nameof(global::KnightLane.Engine.Transform.SetPosition), "Sets the world position from its three parts, for scripts that place many objects each frame without making a vector.")
            .Member(nameof(global::KnightLane.Engine.Transform.SetLocalPosition), "The local position in parts, for scripts that place many objects each frame.")
            .Member(nameof(global::KnightLane.Engine.Transform.SetLocalScale), "The local scale in parts, for scripts that size many objects each frame.")
            .Member(nameof(global::KnightLane.Engine.Transform.Translate), "Moves the object by the given offset in world space.")
            .Member(nameof(global::KnightLane.Engine.Transform.RotateAround), "Turns the object by degrees about the world axis axis through point: its position moves on the circle and its rotation turns with it.")
            .Member(nameof(global::KnightLane.Engine.Transform.LookAt), "Turns the object so that its forward axis points at target, keeping it upright.")
            .Member(nameof(global::KnightLane.Engine.Transform.SetParent), "Re-parents this transform; with keepWorld the world pose stays as it was.")
            .Member(nameof(global::KnightLane.Engine.Transform.IsChildOf), "Whether this transform is the given one or lies anywhere below it.")
            .Member(nameof(global::KnightLane.Engine.Transform.GetChild), "The child at the given index (0 first, in the order children were added); an error outside 0 to ChildCount - 1.")
            .Member(nameof(global::KnightLane.Engine.Transform.Find), "Finds a descendant by a path of child names separated by \"/\" (\"a/b/c\"); null when absent.")
            .Member(nameof(global::KnightLane.Engine.Transform.FindChild), "The direct child with exactly this name; null when there is none (no path, no deeper search).")
            .Member(nameof(global::KnightLane.Engine.Transform.GetPath), "The path of names from the root to this transform, joined by \"/\".")
            .Member(nameof(global::KnightLane.Engine.Transform.SceneObject), "The scene object this transform belongs to.")
            .Member(nameof(global::KnightLane.Engine.Transform.Parent), "The parent transform; null for an object at the top of the scene.")
            .Member(nameof(global::KnightLane.Engine.Transform.Children), "The direct children, in the order they were added (read-only list).")
            .Member(nameof(global::KnightLane.Engine.Transform.ChildCount), "How many direct children the transform has.")
            .Member(nameof(global::KnightLane.Engine.Transform.Name), "The name of this transform's scene object.")
            .Writable(nameof(global::KnightLane.Engine.Transform.LocalPosition), "Position relative to the parent, in world units (the world position for a top-level object).")
            .Writable(nameof(global::KnightLane.Engine.Transform.LocalRotation), "Rotation relative to the parent; a set value is normalised.")
            .Writable(nameof(global::KnightLane.Engine.Transform.LocalScale), "Scale relative to the parent, per axis (1 is unscaled).")
            .Writable(nameof(global::KnightLane.Engine.Transform.LocalEulerAngles), "Local Euler angles in degrees (x pitch, y yaw, z roll).")
            .Writable(nameof(global::KnightLane.Engine.Transform.Position), "Position in the world, in world units; setting it moves the object there whatever its parent.")
            .Writable(nameof(global::KnightLane.Engine.Transform.Rotation), "Rotation in the world; setting it turns the object so that it ends up facing that way whatever its parent.")
            .Writable(nameof(global::KnightLane.Engine.Transform.EulerAngles), "World Euler angles in degrees; yaw 0 faces +z, yaw 90 faces +x.")
            .Member(nameof(global::KnightLane.Engine.Transform.LossyScale), "The scale in the world: the product of this and every ancestor's local scale, per axis.")
            .Member(nameof(global::KnightLane.Engine.Transform.Forward), "The object's forward direction (its local +z) in world space, of length 1.")
            .Member(nameof(global::KnightLane.Engine.Transform.Right), "The object's right direction (its local +x) in world space, of length 1.")
            .Member(nameof(global::KnightLane.Engine.Transform.Up), "The object's up direction (its local +y) in world space, of length 1.")
            .Member(nameof(global::KnightLane.Engine.Transform.LocalMatrix), "The 4x4 matrix of local scale, rotation and position relative to the parent.")
            .Member(nameof(global::KnightLane.Engine.Transform.LocalToWorld), "The 4x4 matrix that takes points from this object's local space to world space.")
            .Member(nameof(global::KnightLane.Engine.Transform.WorldToLocal), "The 4x4 matrix that takes world points into this object's local space (the identity when the scale makes it singular).")
            .Member(nameof(global::KnightLane.Engine.Transform.Root), "The topmost ancestor of this transform (itself when it has no parent).");

        // The writable values combine into one rectangle. In a 1280 by 720 parent, Anchor (0.5,
        // 0.5) is the point (640, 360); AnchoredPosition (10, 20) puts the pivot at (650, 380);
        // with SizeDelta (200, 50) and Pivot (0.5, 0.5) the bottom-left corner is (550, 355).
        // Changing Pivot alone therefore shifts the rectangle. ScreenPosition is another way to
        // write AnchoredPosition, so the later of the two assignments wins.
        // ScreenPointToWorldPoint can return false, and its point should be used only after
        // checking that.
        surface.Type(typeof(global::KnightLane.Engine.RectTransform), "The transform of an interface element: a rectangle anchored inside its parent's rectangle (or the screen). Screen pixels run from the bottom-left corner, y up.")
            .Member(nameof(global::KnightLane.Engine.RectTransform.SetAnchoredPosition), "AnchoredPosition in parts, for scripts that move many elements each frame.")
            .Member(nameof(global::KnightLane.Engine.RectTransform.GetScreenRect), "The rectangle on screen: bottom-left corner and size, in pixels, y up.")
            .Member(nameof(global::KnightLane.Engine.RectTransform.ScreenPointToWorldPoint), "Projects a screen point onto the plane of this rectangle. Without a camera (a canvas drawn straight onto the screen) the plane is the screen itself and the point is (x, y, 0) in pixels; with one, the camera's ray through the point meets the plane through this transform's world position facing along its forward axis. False when the ray runs parallel to the plane or meets it behind the camera.")
            .Member(nameof(global::KnightLane.Engine.RectTransform.Contains), "Whether a screen point (pixels, bottom-left origin, y up) lies inside this rectangle on a screen of the given size, edges included.")
            .Writable(nameof(global::KnightLane.Engine.RectTransform.Anchor), "Anchor point in the parent rectangle, (0,0) bottom-left to (1,1) top-right.")
            .Writable(nameof(global::KnightLane.Engine.RectTransform.Pivot), "Point of this rectangle placed on the anchor, (0,0) bottom-left to (1,1) top-right.")
            .Writable(nameof(global::KnightLane.Engine.RectTransform.AnchoredPosition), "Offset of the pivot from the anchor, in pixels.")
            .Writable(nameof(global::KnightLane.Engine.RectTransform.SizeDelta), "Size of the rectangle in pixels.")
            .Writable(nameof(global::KnightLane.Engine.RectTransform.ScreenPosition), "The pivot's point on screen in pixels (y up). Setting it moves AnchoredPosition so that the pivot lands there; for an element drawn straight onto the screen this is its position in the interface plane.");

        // All of it is declared with Member: scripts act on the scene through its methods and
        // cannot replace its clocks, input or random source. Destroy takes effect at the end of
        // the frame, so an object can still be reached for the rest of the frame in which it was
        // destroyed; FindWithTag skips such objects. A delay counts game time, so it does not run
        // down while the time scale is 0. Draws from Random depend on their order, so an extra
        // draw changes the ones after it for the same seed.
        surface.Type(typeof(global::KnightLane.Engine.Scene), "The live scene and its frame loop. Each frame runs, in order: the main-thread queue, pending starts, fixed steps, updates, routines, late updates and due destroys.")
            .Member(nameof(global::KnightLane.Engine.Scene.CreateObject), "Creates an empty object in this scene.")
            .Member(nameof(global::KnightLane.Engine.Scene.Instantiate), "Deep-copies a tree (from a template or the scene) into this scene, references inside the copy remapped.")
            .Member(nameof(global::KnightLane.Engine.Scene.Destroy), "Destroys an object and its children at the end of the frame, or once delay seconds of game time have passed.")
            .Member(nameof(global::KnightLane.Engine.Scene.FindObjectsWithTag), "Active objects with the tag, in creation order.")
            .Member(nameof(global::KnightLane.Engine.Scene.FindWithTag), "The first active object with the tag, in creation order, that is not being destroyed; null when there is none.")
            .Member(nameof(global::KnightLane.Engine.Scene.Find), "Finds an active object by its path from a root (\"Canvas/Panel/Text\"), or by name alone.")
            .Member(nameof(global::KnightLane.Engine.Scene.FindComponent), "The first live component of the given type on any object of the scene, in creation order; null when there is none.")
            .Member(nameof(global::KnightLane.Engine.Scene.Time), "The scene's clocks: game time, frame time, fixed steps and time scale.")
            .Member(nameof(global::KnightLane.Engine.Scene.Input), "The pointer and keys as the backend saw them this frame.")
            .Member(nameof(global::KnightLane.Engine.Scene.ScreenSize), "Screen size in pixels, set by the backend.")
            .Member(nameof(global::KnightLane.Engine.Scene.Random), "The scene's seeded random source: every random draw of game logic comes from here.");

        // No clock is writable through this entry, TimeScale and TargetFrameRate included.
        // DeltaTime applies the cap before the scale: with MaximumDeltaTime 0.1 and TimeScale 2, a
        // real frame of 0.5 seconds advances the game by 0.2. UnscaledDeltaTime still reads 0.5
        // then, so work that must go on while the game is paused has to count with the unscaled
        // clocks.
        surface.Type(typeof(global::KnightLane.Engine.GameTime), "The clocks of one scene: game time (scaled, stops at time scale 0), real time and frame counts.")
            .Member(nameof(global::KnightLane.Engine.GameTime.Time), "Seconds of game time since the scene started.")
            .Member(nameof(global::KnightLane.Engine.GameTime.DeltaTime), "Seconds of game time this frame advanced: real frame time, capped by MaximumDeltaTime, times TimeScale (0 while paused).")
            .Member(nameof(global::KnightLane.Engine.GameTime.UnscaledDeltaTime), "Seconds of real time this frame took, whatever the time scale.")
            .Member(nameof(global::KnightLane.Engine.GameTime.RealTimeSinceStartup), "Seconds of real time since the scene started, whatever the time scale.")
            .Member(nameof(global::KnightLane.Engine.GameTime.FixedTime), "Seconds of game time reached by the fixed steps so far (advances by FixedDeltaTime per step).")
            .Member(nameof(global::KnightLane.Engine.GameTime.FixedDeltaTime), "Game seconds per fixed step.")
            .Member(nameof(global::KnightLane.Engine.GameTime.MaximumDeltaTime), "Longest game step one frame may advance; longer gaps are cut so fixed steps cannot pile up.")
            .Member(nameof(global::KnightLane.Engine.GameTime.FrameCount), "Frames run since the scene started.")
            .Member(nameof(global::KnightLane.Engine.GameTime.TargetFrameRate), "Frames per second the window backend aims at.")
            .Member(nameof(global::KnightLane.Engine.GameTime.TimeScale), "How fast game time runs against real time: 1 normal, 0 paused, never negative.");

        // The Down and Up queries hold for the one frame of the change, while the plain ones hold
        // as long as the key or button is down. Fixed steps may run several times or not at all in
        // a frame, so a press read in FixedUpdate can be seen twice or missed; Update sees it
        // once. A pointer move of 25 pixels to the right gives 2.5 on "Mouse X". An unknown axis
        // or button name gives 0 or false instead of an error, so a misspelt name shows up as
        // input that never comes.
        surface.Type(typeof(global::KnightLane.Engine.Input.InputState), "The pointer and keys as the backend saw them this frame. Screen positions are pixels from the bottom-left corner, y up. Tests drive it directly.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetAxis), "The virtual axes: \"Mouse X\" and \"Mouse Y\" (this frame's pointer move, 0.1 per pixel) and \"Mouse ScrollWheel\" (0.1 per wheel notch); any other name is 0.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetMouseButton), "Whether the pointer button (0 primary, 1 secondary, 2 middle) is held this frame.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetMouseButtonDown), "Whether the pointer button (0 primary, 1 secondary, 2 middle) went down this frame.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetMouseButtonUp), "Whether the pointer button (0 primary, 1 secondary, 2 middle) was released this frame.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetButton), "The virtual button \"Fire1\": the primary pointer button.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetButtonDown), "Whether the virtual button \"Fire1\" (the primary pointer button) went down this frame; any other name is false.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetKey), "Whether the key is held this frame.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetKeyDown), "Whether the key went down this frame.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.MousePosition), "Where the pointer is; setting it adds the move to MouseDelta (the first setting only places it).")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.MouseDelta), "Pixels the pointer moved this frame (y up).")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.ScrollDelta), "Wheel notches turned this frame, away from the user positive.");

        // Several settings exist in two spellings, such as FieldOfView and fieldOfView. C# names
        // are case-sensitive, so these are separate members and each needs its own line. An
        // orthographicSize of 5 shows 10 world units from bottom to top, and at 1280 by 720 about
        // 17.8 across. Aspect, ScreenSize and the matrices follow from other values and are
        // read-only. ScreenToWorldPoint needs the distance in z: a point taken from
        // WorldToScreenPoint goes back to its origin only if its z is kept.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.Camera), "A camera: what the backend draws the scene from, and world↔screen conversions. Perspective by default; an orthographic camera (an interface camera) shows orthographicSize world units from the middle of the screen to its top edge.")
            .Constructor("A new Camera component with default settings, not yet attached: give it to an object with AddComponent.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.InsetTop), "Pixels at the top of the screen the interface keeps; the world is clipped below them.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.InsetBottom), "Pixels at the bottom of the screen the interface keeps; the world is clipped above them.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.SetWorldClip), "Draws objects on the Projectile layer only while they are inside the box between two corners (the board and the air above it).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ClearWorldClip), "Draws objects on the Projectile layer wherever they are again.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.WorldToScreenPoint), "Screen pixels (bottom-left origin, y up) and the distance in front of the camera in z.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.WorldToScreenXY), "WorldToScreenPoint in parts: the screen pixels (bottom-left origin, y up) of the world point (x, y, z), without making a vector, for scripts that place many labels each frame.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ScreenPointToRay), "The ray from the camera through a screen point (pixels, bottom-left origin).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ScreenToWorldPoint), "The world point under a screen point (pixels, bottom-left origin) at screen.z world units in front of the camera: the inverse of WorldToScreenPoint.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.Main), "The current scene's main camera: the first enabled camera on an object tagged \"MainCamera\", else the first enabled camera.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.FieldOfView), "Vertical field of view of a perspective camera, in degrees (60 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.Orthographic), "Whether the camera is orthographic (no perspective, as for an interface camera) instead of perspective.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.OrthographicSize), "Half the height of what an orthographic camera shows, in world units.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.Aspect), "Width over height of the screen.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ScreenSize), "The screen size in pixels the camera projects onto (1280 by 720 outside a scene).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ViewMatrix), "The 4x4 matrix that takes world points into the camera's view space.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ProjectionMatrix), "The 4x4 projection matrix: perspective from fieldOfView, or orthographic from orthographicSize, between the near and far clip planes.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.fieldOfView), "Vertical field of view of a perspective camera, in degrees (60 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.nearClipPlane), "Distance in world units in front of the camera below which nothing is drawn (0.3 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.farClipPlane), "Distance in world units in front of the camera beyond which nothing is drawn (1000 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.backgroundColor), "The colour the screen is cleared to before the scene is drawn.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.orthographic), "Whether the camera is orthographic (no perspective, as for an interface camera) instead of perspective.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.orthographicSize), "Half the height of what an orthographic camera shows, in world units (5 by default).");

        // Colours cross to Lua by value, as ScriptValueAttribute describes, so a script that reads
        // a component's colour and sets A on it changes its own copy. The changed colour has to be
        // assigned back to the component before it shows. The named colours are declared
        // read-only, while the four channels of a colour a script holds are writable. Lerp holds t
        // within its range, so t = 1.5 returns b instead of overshooting. Equals compares the
        // channels exactly, so colours reached by different arithmetic may differ in the last
        // digits.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.Color), "An RGBA colour with channels from 0 to 1.")
            .Constructor("Color(r, g, b, a): channels from 0 to 1; alpha is 1 when left out.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Lerp), "The colour a fraction t (held between 0 and 1) of the way from a to b, channel by channel, alpha included.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.FromHex), "Reads \"#rrggbb\" or \"#rrggbbaa\".")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Equals), "Whether two colours have exactly the same four channels.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Deconstruct), "Splits the colour into its red, green, blue and alpha channels.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Color.R), "Red channel, 0 to 1.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Color.G), "Green channel, 0 to 1.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Color.B), "Blue channel, 0 to 1.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Color.A), "Alpha channel, 0 transparent to 1 opaque.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.White), "Opaque white (1, 1, 1, 1).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Black), "Opaque black (0, 0, 0, 1).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Gray), "Opaque middle grey (0.5, 0.5, 0.5, 1).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Red), "Opaque red (1, 0, 0, 1).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Green), "Opaque green (0, 1, 0, 1).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Blue), "Opaque blue (0, 0, 1, 1).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Yellow), "Opaque yellow (1, 0.92, 0.016, 1).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Clear), "Fully transparent black (0, 0, 0, 0).");

        // The shared and own materials differ in who sees a change. Setting a property on
        // SharedMaterial's object shows on each renderer that uses it, whereas the first read of
        // Material or Materials makes copies, and later changes stay with this renderer. That
        // first read has a cost even if nothing is changed afterwards, so code that just looks
        // should read the shared ones. Setting SharedMaterials copies the list, so adding to the
        // script's list later does not alter the renderer. There is no constructor, because
        // scripts create one of the concrete renderers below.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.Renderer), "Draws a primitive mesh with the object's transform and a list of shared materials, one per sub-mesh. Shared materials are content that many renderers may use at once; Materials gives this renderer copies of its own. Enabled renderers belong to their scene's RenderSystem.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.Mesh), "The primitive shape drawn (cube by default; capsule for a skinned mesh renderer).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.SortingOrder), "Order among renderers drawn in the same pass; higher draws later (on top).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.sharedMaterial), "The first shared material; setting it replaces the first (or only) entry.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.SharedMaterial), "Same as sharedMaterial: the first shared material; setting it replaces the first (or only) entry.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.SharedMaterials), "The shared materials in order; setting takes a copy of the list (the materials themselves stay shared).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.Material), "This renderer's own first material: the first read copies the shared ones so changes stay local.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.Materials), "This renderer's own materials: copies of the shared ones made on the first read.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.materials), "Same as Materials.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.mesh), "Same as Mesh.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.sharedMaterials), "The shared materials; scene data may also name a single one as \"sharedMaterial\".")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.sortingOrder), "Order among renderers drawn in the same pass; higher draws later (on top).");

        // Adds no members of its own, since mesh and material settings are declared on Renderer.
        // The entry is still needed: NativeAllowList.AllowsByName asks ScriptSurface.Find for the
        // very type, so a declared base class would show an existing object's members but would
        // not let a script name this type.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.MeshRenderer), "A renderer of a still mesh.")
            .Constructor("A new MeshRenderer component with default settings, not yet attached: give it to an object with AddComponent.");

        // Scripts can name and create it because it is declared itself. The one setting added to
        // those of Renderer is the root bone, under both spellings, and it may be missing when the
        // model names none, so it should be checked for null before use.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.SkinnedMeshRenderer), "A renderer of a character's body: drawn like a mesh renderer, posed by the AnimationController above it.")
            .Constructor("A new SkinnedMeshRenderer component with default settings, not yet attached: give it to an object with AddComponent.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SkinnedMeshRenderer.RootBone), "Same as rootBone: the bone the mesh hangs from, when the model names one.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SkinnedMeshRenderer.rootBone), "The bone the mesh hangs from, when the model names one.");

        // The sprite and the tint are separate settings, and without a sprite the tint has nothing
        // to act on. Because the tint multiplies, it can darken or fade a sprite but not brighten
        // it: a channel of 0.5 in the sprite under a tint of 0.5 comes out as 0.25. Both spellings
        // of each setting are declared, so scene data and scripts may use either.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.SpriteRenderer), "Draws a sprite in the world at the object's transform, tinted by color; the backend draws it.")
            .Constructor("A new SpriteRenderer component with default settings, not yet attached: give it to an object with AddComponent.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SpriteRenderer.Sprite), "The sprite drawn; nothing is drawn while it is null.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SpriteRenderer.Color), "The tint the sprite is multiplied by (white leaves it as it is).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SpriteRenderer.sprite), "Same as Sprite.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SpriteRenderer.color), "Same as Color.");

        // Materials are shared by reference, so a script that wants a private variant should build
        // one with Material(other) before changing it. GetFloat gives 0 both for a property that
        // was set to 0 and for one never set; HasProperty tells the two apart. Assigning Shader
        // changes ShaderName, so the two cannot disagree, and reading Shader gives null when the
        // name is unknown. The texture offset wraps, so 1.25 looks the same as 0.25. The two
        // property-name members let scripts call HasProperty without repeating the literal names.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.Material), "How a surface is drawn: a shader (by name), a colour with alpha, a main texture with its offset, and named float properties such as \"_Intensity\". Materials are shared by reference; the copy constructor makes an independent one.")
            .Constructor("Material() with the standard shader, Material(shader) drawn with that shader, or Material(other): an independent copy of another material.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Material.GetFloat), "The float property, or 0 when it is not set.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Material.SetFloat), "Sets the named float property (such as \"_Intensity\"), adding it when it was not set.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Material.HasProperty), "Whether the material has the property: the colour, the main texture, or a float that was set.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.ShaderName), "Name of the shader the surface is drawn with (the standard shader by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.Shader), "The shader of ShaderName (null when the name is unknown); setting it sets the name.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.Color), "The colour, alpha included (0 transparent, 1 opaque).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.MainTexture), "The texture drawn across the surface, tinted by Color; null for a plain colour.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.MainTextureOffset), "Where the main texture starts, in texture widths and heights (scrolls wrap around).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.MainTextureScale), "How many times the main texture repeats across the surface.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Material.ColorProperty), "Property name of the colour, \"_Color\", for HasProperty.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Material.MainTextureProperty), "Property name of the main texture, \"_MainTex\", for HasProperty.");

        // Width and Height are read-only and given to the constructor beside the encoded bytes, so
        // the caller must know the size of the image. Sprite rectangles are measured in these
        // pixels. Uploading waits for the first draw, so making a texture early does not by itself
        // put it on the graphics device.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.Texture), "An image: its encoded file bytes and size; a backend uploads it when it first draws it.")
            .Constructor("Texture(name, encodedBytes, width, height): an image from its encoded file bytes and its size in pixels.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Texture.Width), "Width of the image in pixels.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Texture.Height), "Height of the image in pixels.");

        // Nothing is writable: a different cut needs a new Sprite, which can share the same
        // Texture. Rect counts pixels but Pivot is a fraction of the rectangle, so for a 64 by 32
        // cut the pivot (0.5, 0) lies 32 pixels along its bottom edge. Whole is the short form for
        // a rectangle from (0, 0) to the texture's full size with pivot (0.5, 0.5).
        surface.Type(typeof(global::KnightLane.Engine.Rendering.Sprite), "A rectangle of a texture with a pivot (0..1 of the rectangle).")
            .Constructor("Sprite(texture, x, y, width, height, pivot): a rectangle of the texture in pixels with its pivot as a fraction (0 to 1) of the rectangle.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Sprite.Whole), "A sprite covering the whole texture with its pivot at the centre.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Sprite.Texture), "The texture the sprite is cut from.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Sprite.Rect), "The rectangle of the texture the sprite shows, in pixels: x, y, width and height.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Sprite.Pivot), "The sprite's anchor point as a fraction of its rectangle, (0, 0) bottom-left to (1, 1) top-right.");

        // The state of the playing action is read-only and changes through Play and SetTrigger;
        // the writable fields are the setup. A trigger outlives the action it started: GetTrigger
        // stays true after the action has ended, so a script that tests it has to call
        // ResetTrigger. An action missing from clips still plays, for one second, so a misspelt
        // name raises no error, and HasAction is the way to check first. NormalizedTime is
        // ActionTime over the action's length: 0.5 seconds into a 2-second action gives 0.25.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.AnimationController), "Plays named actions (\"Idle\", \"Run\", \"Attack\", ...) on a character model. Each frame it advances the current action on game time and raises the events whose time has come to every IAnimationEventReceiver on its object and to AnimationEvent. Actions not listed in clips play as one-second actions; one that does not loop passes on to its next or to defaultAction. Backends draw the current action as a procedural pose (GetPoseMatrix). Removing the component stops it all.")
            .Constructor("A new AnimationController component with default settings, not yet attached: give it to an object with AddComponent.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.Play), "Starts action from its beginning.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.SetTrigger), "Plays the action named by the trigger; the trigger stays set until ResetTrigger.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.ResetTrigger), "Clears the named trigger; the action playing goes on.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.GetTrigger), "Whether the named trigger is set (by SetTrigger and not yet cleared by ResetTrigger).")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.HasAction), "Whether the action is listed in clips.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.GetPoseMatrix), "The pose of the current action as a transform in the controller's local space: a breathing sway for idle, a bob and forward lean for running, a lunge for attacks, a fall onto the side for dying.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.PoseOf), "The pose kind of an action name: by its leading word (\"Run\", \"Attack1\", \"Die\"...).")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.CurrentAction), "The action being played.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.ActionTime), "Seconds into the current action (for a looping action, into its current round).")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.NormalizedTime), "How far through the current action it is, 0 at the start to 1 at the end.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.Pose), "How the backend poses the current action.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.AnimationEvent), "Raised with the two strings of each animation event.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.AnimationController.defaultAction), "The action played at the start and after any action that does not loop and names no next one (\"Idle\" by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.AnimationController.clips), "The listed actions: name, length in seconds, loop flag, next action and timed events.");

        // Play, Stop and the read-only progress values drive the burst, while the writable fields
        // shape it. Progress follows Elapsed against duration, so 0.5 seconds into a burst with a
        // duration of 2 gives 0.25. It all runs on game time, so a pause freezes the sparks where
        // they are. With playOnEnable on, making the object active already starts a burst, and a
        // script that also calls Play restarts it from the beginning. With loop set, IsPlaying
        // does not turn false by itself; Stop ends the burst.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.ParticleEffect), "A burst of particles from its object: count sparks fly out at speed and fade over duration seconds of game time (again and again when loop is set). The sparks are a function of time alone, so a backend draws them without any state of its own.")
            .Constructor("A new ParticleEffect component with default settings, not yet attached: give it to an object with AddComponent.")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.Play), "Starts a burst now (from the beginning when one is running).")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.Stop), "Stops the burst at once: no sparks are drawn until the next Play.")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.SparkOffset), "Offset of spark index from the effect's position at the current progress (a fixed spread of directions).")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.IsPlaying), "Whether sparks are showing: started and not stopped, and looping or still within duration.")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.Elapsed), "Seconds of game time since the last Play.")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.Progress), "Progress through the current burst, 0 to 1.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.playOnEnable), "Whether a burst starts each time the effect becomes active (on by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.loop), "Whether the burst repeats every duration seconds instead of ending once.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.duration), "Seconds of game time one burst lasts, the sparks fading over it (1 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.count), "How many sparks a burst throws (24 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.speed), "Speed at which the sparks fly out, in world units per second (2 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.size), "Size of each spark in world units (0.15 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.gravity), "Downward pull on the sparks in world units per second squared (2 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.color), "Colour of the sparks (orange by default).");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.TextMesh), "Text standing in the world at its object's position, facing the camera; the window draws it.")
            .Constructor("A new TextMesh component with default settings, not yet attached: give it to an object with AddComponent.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.Text), "The text shown; setting null shows nothing.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.Color), "The colour the text is drawn in.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.text), "Same as Text.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.fontSize), "With characterSize, the height of a line: fontSize × characterSize × 0.1 world units (times the object's scale).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.characterSize), "Multiplier of the line height, with fontSize: a line is fontSize × characterSize × 0.1 world units high (1 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.color), "Same as Color.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.anchor), "Which point of the text sits on the object's position (middle centre by default).");

        // The tuning values are writable, while path, velocity and arrival are results the agent
        // works out and are read-only. With the defaults, speed 3.5 and acceleration 8, it takes
        // about 0.44 seconds to reach full speed, and at 120 degrees per second a half turn takes
        // 1.5 seconds. Two agents of radius 0.5 are pushed apart when closer than 1 unit.
        // IsStopped keeps the path for later, whereas ResetPath and Warp drop it.
        // RemainingDistance is also 0 without a path, so a script should check HasPath before
        // taking 0 as arrival.
        surface.Type(typeof(global::KnightLane.Engine.Navigation.NavAgent), "Walks its object over the scene's NavSurface: each fixed step it steers along its path with acceleration, turns toward where it goes at angularSpeed, slows to stop at stoppingDistance from the destination, and keeps radius apart from other agents. Without a surface the whole ground plane is walkable. Movement is on x and z; y is left as it is.")
            .Constructor("A new NavAgent component with default settings, not yet attached: give it to an object with AddComponent.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.SetDestination), "Plans a path to target and starts following it; false when no path can be made.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.CalculatePath), "Plans a path from the agent's position into result without following it; false when invalid.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.Warp), "Moves the agent to position at once; its path is dropped and it stands still.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.ResetPath), "Drops the path; the agent slows to a stop.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.Raycast), "Traces the straight line from the agent to target on the surface; true when it hits an edge.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.SamplePosition), "The walkable point nearest to source within maxDistance.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.Speed), "Same as speed: top speed in world units per second (3.5 by default).")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.AngularSpeed), "Same as angularSpeed: turning speed in degrees per second (120 by default).")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.Acceleration), "Same as acceleration: largest change of velocity in world units per second squared (8 by default).")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.StoppingDistance), "Same as stoppingDistance: the agent stops this far from its destination, in world units.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.Radius), "Same as radius: half the room the agent takes, in world units (0.5 by default).")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.IsStopped), "Same as isStopped: a stopped agent stands still but keeps its path and destination.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.Destination), "The point the agent is going to; setting it plans a path there as SetDestination does.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.Velocity), "The current velocity in world units per second.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.HasArrived), "Whether the agent has come to the end of its path (or to the back of a crowd standing there).")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.HasPath), "Whether the agent has a path to follow.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.Path), "The path the agent follows (its own object: copy it to keep it).")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.PathStatus), "How far the current path gets: complete, partial (to the nearest reachable point) or invalid.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.RemainingDistance), "Distance left along the path to its end; 0 without a path.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.speed), "Top speed in world units per second.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.angularSpeed), "Turning speed in degrees per second.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.acceleration), "Largest change of velocity in world units per second squared.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.stoppingDistance), "The agent stops this far from its destination.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.radius), "Half the room the agent takes: agents closer than the sum of their radii are pushed apart.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.isStopped), "A stopped agent stands still but keeps its path and destination.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.updateRotation), "Whether the agent turns its object to face where it walks.");

        // Holds what the box, sphere and capsule have in common, so those entries add just their
        // shape. Layer is read-only because it is the scene object's layer; change
        // SceneObject.Layer to move a collider to another one. AttachedRigidbody searches upwards,
        // so several colliders on child objects can belong to one body. Raycast expects a
        // direction of unit length: with a direction of length 2, a distance counted in steps of
        // that direction would be half the real one. A trigger blocks nothing but still stops a
        // cast, so casts that should ignore it need a layer mask.
        surface.Type(typeof(global::KnightLane.Engine.Physics.Collider), "A shape that ray and line casts can hit and that makes trigger contacts; its layer is its scene object's layer. Enabled colliders belong to their scene's PhysicsSystem.")
            .Member(nameof(global::KnightLane.Engine.Physics.Collider.GetBounds), "The world-space box around the shape.")
            .Member(nameof(global::KnightLane.Engine.Physics.Collider.Overlaps), "Whether this shape and other overlap now.")
            .Member(nameof(global::KnightLane.Engine.Physics.Collider.Raycast), "The distance along ray (direction of unit length) to the first point of the shape, if any.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Collider.IsTrigger), "Same as isTrigger: a trigger reports contacts but blocks nothing; casts still hit it.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Collider.Center), "Same as center: offset of the shape's centre in the object's local space.")
            .Member(nameof(global::KnightLane.Engine.Physics.Collider.Layer), "The layer the casts filter on.")
            .Member(nameof(global::KnightLane.Engine.Physics.Collider.AttachedRigidbody), "The rigid body this collider moves with: on its object or the nearest ancestor; null for a still collider.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Collider.isTrigger), "A trigger reports contacts but blocks nothing; casts still hit it.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Collider.center), "Offset of the shape's centre in the object's local space.");

        // The object's scale multiplies size axis by axis: the default (1, 1, 1) on an object
        // scaled (2, 1, 4) is a box of 2 by 1 by 4 world units. Because the box turns with the
        // object, the world-space box from GetBounds can be larger than the shape itself once the
        // object is rotated.
        surface.Type(typeof(global::KnightLane.Engine.Physics.BoxCollider), "A box of size in the object's local space, turned and scaled with the object.")
            .Constructor("A new BoxCollider component with default settings, not yet attached: give it to an object with AddComponent.")
            .Writable(nameof(global::KnightLane.Engine.Physics.BoxCollider.Size), "Same as size: the box's edge lengths along the object's local x, y and z (1, 1, 1 by default).")
            .Writable(nameof(global::KnightLane.Engine.Physics.BoxCollider.size), "The box's edge lengths along the object's local x, y and z before the object's scale (1, 1, 1 by default).");

        // A sphere stays round under uneven scale because only the largest axis counts: a radius
        // of 0.5 on an object scaled (1, 3, 2) becomes 1.5 world units in each direction. On a
        // stretched object the collider can thus reach well past the visible shape on the thinner
        // axes.
        surface.Type(typeof(global::KnightLane.Engine.Physics.SphereCollider), "A sphere around center, its radius scaled by the object's largest scale.")
            .Constructor("A new SphereCollider component with default settings, not yet attached: give it to an object with AddComponent.")
            .Writable(nameof(global::KnightLane.Engine.Physics.SphereCollider.Radius), "Same as radius: the sphere's radius before the object's scale (0.5 by default).")
            .Writable(nameof(global::KnightLane.Engine.Physics.SphereCollider.radius), "The sphere's radius in local units, scaled by the object's largest scale (0.5 by default).");

        // Height includes both round ends, so the straight part is height minus twice the radius:
        // with the defaults of 2 and 0.5 it is 1 unit long. Direction picks a local axis, not a
        // world one, so the capsule turns with its object. The check on Direction accepts 0, 1 and
        // 2, which makes it a number to choose from and not an angle or a vector.
        surface.Type(typeof(global::KnightLane.Engine.Physics.CapsuleCollider), "A capsule: a cylinder of radius with round ends, height long from end to end along the local axis direction (0 x, 1 y, 2 z), scaled with the object.")
            .Constructor("A new CapsuleCollider component with default settings, not yet attached: give it to an object with AddComponent.")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.Radius), "Same as radius: the radius of the cylinder and its round ends (0.5 by default).")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.Height), "Same as height: length from end to end, round ends included (2 by default).")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.Direction), "Same as direction: the local axis the capsule lies along, 0 x, 1 y, 2 z; any other value is an error.")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.radius), "The radius of the cylinder and its round ends, in local units (0.5 by default).")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.height), "Length from end to end along direction, round ends included, in local units (2 by default).")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.direction), "The local axis the capsule lies along: 0 x, 1 y (default), 2 z.");

        // Forces are divided by the mass, so an impulse of 10 on a body of mass 2 changes its
        // velocity by 5, while the modes for acceleration and change of velocity give the same
        // motion at any mass. AddForce waits for the next fixed step, so velocity read straight
        // after the call still shows the old value. Gravity adds 4.905 units per second of
        // downward speed in half a second without drag. IsResting and IsGrounded are results of
        // the step and read-only; a body sliding along the ground is grounded but not resting.
        surface.Type(typeof(global::KnightLane.Engine.Physics.Rigidbody), "Moves its object under gravity, forces and drag each fixed step, and rests on the ground: the top of the colliders on the \"Ground\" layer below it, or y = 0 when there are none. Its lowest point is the bottom of its own colliders (on its object and below), or its position when it has none. A kinematic body is not moved by the physics step but still makes trigger contacts.")
            .Constructor("A new Rigidbody component with default settings, not yet attached: give it to an object with AddComponent.")
            .Member(nameof(global::KnightLane.Engine.Physics.Rigidbody.AddForce), "Adds a force for the next fixed step; the mode says whether it is a force, an acceleration, an impulse or a change of velocity.")
            .Member(nameof(global::KnightLane.Engine.Physics.Rigidbody.AddTorque), "Adds a turning force (radians per second squared per unit of mass for Force).")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.Mass), "Same as mass; setting a value that is not a positive number is an error.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.Drag), "Same as drag: the velocity loses this fraction per second.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.AngularDrag), "Same as angularDrag: the angular velocity loses this fraction per second.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.UseGravity), "Same as useGravity: whether gravity pulls the body down.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.IsKinematic), "Same as isKinematic: a kinematic body is not moved by the physics step but still makes trigger contacts.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.Velocity), "Same as velocity: world units per second.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.AngularVelocity), "Same as angularVelocity: radians per second about each world axis.")
            .Member(nameof(global::KnightLane.Engine.Physics.Rigidbody.IsResting), "True while the body lies on the ground without moving.")
            .Member(nameof(global::KnightLane.Engine.Physics.Rigidbody.IsGrounded), "True while the body touches the ground.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.mass), "Mass of the body (1 by default): forces and impulses are divided by it.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.drag), "Linear drag: the velocity loses this fraction per second.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.angularDrag), "Angular drag: the angular velocity loses this fraction per second.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.useGravity), "Whether gravity (9.81 world units per second squared, downward) pulls the body (on by default).")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.isKinematic), "Whether the body is moved only by scripts: the physics step leaves it alone, but it still makes trigger contacts.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.velocity), "Velocity in world units per second.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.angularVelocity), "Angular velocity in radians per second about each world axis.");

        // A record of one moment: its members are read-only and describe where the cast met the
        // collider at that time, so Point does not follow when the object moves on. Transform and
        // SceneObject are short cuts through Collider and save the script a look-up. The declared
        // constructor lets scripts build a hit themselves, for example to hand one to code that
        // expects it.
        surface.Type(typeof(global::KnightLane.Engine.Physics.RaycastHit), "Where a cast met a collider.")
            .Constructor("RaycastHit(collider, point, distance): a hit record.")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Equals), "Whether two hits name the same collider, point and distance.")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Deconstruct), "Splits the hit into its collider, point and distance.")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Collider), "The collider the cast met.")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Point), "The world point where the cast met the collider.")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Distance), "Distance in world units from the start of the cast to the point.")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Transform), "The transform of the collider's object.")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.SceneObject), "The scene object that carries the collider.");

        // Raycast follows a ray up to maxDistance, Linecast covers the segment between two points,
        // and RaycastFromScreen first turns a screen point into a ray through the given camera.
        // Each reports the nearest collider, so one that is hidden behind another needs a mask
        // that leaves the front one's layer out. Layers run from 0 to 31, one bit each in a 32-bit
        // mask: layer 3 is 8, and layers 0 and 3 together are 9. A bare layer number passed as the
        // mask selects other layers than intended.
        surface.Type(typeof(global::KnightLane.Engine.Physics.Physics), "Ray and line casts against the enabled colliders of a scene (its PhysicsSystem's set).")
            .Member(nameof(global::KnightLane.Engine.Physics.Physics.Raycast), "The nearest collider of the current scene on ray within maxDistance, on a layer of layerMask.")
            .Member(nameof(global::KnightLane.Engine.Physics.Physics.Linecast), "The collider nearest to start on the segment to end.")
            .Member(nameof(global::KnightLane.Engine.Physics.Physics.RaycastFromScreen), "A ray cast from camera through a screen point (pixels, bottom-left origin).")
            .Member(nameof(global::KnightLane.Engine.Physics.Physics.AllLayers), "The mask that selects every layer.");

        // The colour is not listed because Graphic declares it for the elements that draw. The
        // preferred sizes are measured and read-only: a script that wants the rectangle to fit
        // copies them into RectTransform.SizeDelta, and has to do so again after changing the text
        // or font size. Measuring uses the scene's own measure, so a headless run can give other
        // numbers than a window. Text that comes from a player may hold tags; with supportRichText
        // off they are shown as typed.
        surface.Type(typeof(global::KnightLane.Engine.UI.Text), "A line or block of interface text; the backend measures and draws it.")
            .Constructor("A new Text component with default settings, not yet attached: give it to an object with AddComponent.")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.Content), "Same as text: the text shown; setting null shows nothing.")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.FontSize), "Same as fontSize: the font size in pixels.")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.SupportRichText), "Same as supportRichText: whether b, i, color and size tags are read as markup.")
            .Member(nameof(global::KnightLane.Engine.UI.Text.PreferredWidth), "The width the text needs at its font size on one line (markup not counted, tag sizes honoured).")
            .Member(nameof(global::KnightLane.Engine.UI.Text.PreferredHeight), "The height the text needs at its font size, in pixels (markup not counted, tag sizes honoured).")
            .Member(nameof(global::KnightLane.Engine.UI.Text.PreferredSize), "The size the text needs, measured run by run with its scene's measure (the window's font, or a fixed metric headless).")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.text), "The text shown, with b, i, color and size tags when supportRichText is on.")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.fontSize), "The font size in pixels (20 by default).")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.alignment), "Where the text sits in its rectangle (middle centre by default).")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.supportRichText), "Whether b, i, color and size tags in the text are read as markup instead of shown (on by default).");

        // Without a sprite the rectangle is still drawn in the plain colour, so clearing the
        // sprite does not hide the element. A fillAmount of 0.25 on a rectangle 200 pixels wide
        // draws the left 50. Cropping affects the drawing and leaves SizeDelta as it was.
        // FillAmount is the spelling whose setter keeps the value between 0 and 1. The material is
        // null for the default one, so a script that changes properties on it has to check it or
        // assign its own first.
        surface.Type(typeof(global::KnightLane.Engine.UI.Image), "A filled interface rectangle, optionally showing a sprite; fillAmount crops it horizontally.")
            .Constructor("A new Image component with default settings, not yet attached: give it to an object with AddComponent.")
            .Member(nameof(global::KnightLane.Engine.UI.Image.GetModifiedMaterial), "The material used for drawing after any modifiers.")
            .Writable(nameof(global::KnightLane.Engine.UI.Image.Sprite), "Same as sprite: the sprite shown in the rectangle; null fills it with the colour alone.")
            .Writable(nameof(global::KnightLane.Engine.UI.Image.FillAmount), "Same as fillAmount; a set value is held between 0 and 1.")
            .Writable(nameof(global::KnightLane.Engine.UI.Image.sprite), "The sprite shown in the rectangle, tinted by color; null fills it with the colour alone.")
            .Writable(nameof(global::KnightLane.Engine.UI.Image.fillAmount), "How much of the rectangle is drawn, from the left: 0 nothing, 1 all (1 by default).")
            .Writable(nameof(global::KnightLane.Engine.UI.Image.material), "The material the image draws with; null for the default.");

        // Carries what Text and Image have in common, and has no constructor because scripts
        // create those concrete elements. SetColor takes the channels as numbers; reading Color,
        // changing a channel and assigning it back gives the same result but makes a colour value
        // on each call. An element with alpha 0 is invisible, and raycastTarget is a separate
        // switch, so a faded overlay that should let presses through needs it turned off.
        // RectTransform raises an error on an object without an interface rectangle instead of
        // giving null.
        surface.Type(typeof(global::KnightLane.Engine.UI.Graphic), "An interface element that draws in its rectangle and can receive pointer hits.")
            .Member(nameof(global::KnightLane.Engine.UI.Graphic.SetColor), "The colour in parts, for scripts that fade many elements each frame: no colour value is made.")
            .Member(nameof(global::KnightLane.Engine.UI.Graphic.IsRaycastLocationValid), "Whether a pointer at the screen point hits this element; filters may refuse hits.")
            .Writable(nameof(global::KnightLane.Engine.UI.Graphic.Color), "Same as color: the element's colour, alpha included (white by default).")
            .Member(nameof(global::KnightLane.Engine.UI.Graphic.RectTransform), "The element's interface rectangle; an error when the object is not an interface element.")
            .Writable(nameof(global::KnightLane.Engine.UI.Graphic.color), "The element's colour, alpha included, multiplied into what it draws (white by default).")
            .Writable(nameof(global::KnightLane.Engine.UI.Graphic.raycastTarget), "Whether pointer presses and clicks can hit this element (on by default); off lets them through to what lies behind.");

        // Handlers from onClick come before those added by AddClickHandler, and they run in that
        // order. AddClickHandler does not replace anything, so a panel that adds its handler each
        // time it opens would have it called several times per click unless RemoveAllClickHandlers
        // runs first; that call also drops the handlers from the scene data. Click goes the same
        // way as a pointer click and does nothing while interactable is off, so scripts cannot use
        // it to bypass a disabled button.
        surface.Type(typeof(global::KnightLane.Engine.UI.Button), "A clickable interface element: a press and release on it calls the click handlers in order.")
            .Constructor("A new Button component with default settings, not yet attached: give it to an object with AddComponent.")
            .Member(nameof(global::KnightLane.Engine.UI.Button.AddClickHandler), "Adds a function called on each click, after those added before it.")
            .Member(nameof(global::KnightLane.Engine.UI.Button.RemoveAllClickHandlers), "Removes every click handler, those from the scene data included.")
            .Member(nameof(global::KnightLane.Engine.UI.Button.Click), "Calls the handlers as a click would.")
            .Member(nameof(global::KnightLane.Engine.UI.Button.OnPointerClick), "Called by the interface when the pointer clicks the button: calls the click handlers as Click does.")
            .Member(nameof(global::KnightLane.Engine.UI.Button.ClickHandlers), "The click handlers in the order they are called (read-only list).")
            .Writable(nameof(global::KnightLane.Engine.UI.Button.interactable), "Whether the button answers clicks; while off, Click and pointer clicks call no handler (on by default).")
            .Writable(nameof(global::KnightLane.Engine.UI.Button.onClick), "Handlers from the scene data, added before any added in code.");

        // Value and value behave differently: assigning Value keeps it within the bounds and tells
        // the ValueChanged handlers, while assigning value stores the number as given and calls no
        // handler. Scripts that want listeners to react must use Value. NormalizedValue measures
        // from the minimum: with bounds 10 and 30, a value of 15 is 0.25. With wholeNumbers set, a
        // fraction written to Value is rounded, so reading it back may give another number than
        // was written.
        surface.Type(typeof(global::KnightLane.Engine.UI.Slider), "A value between a minimum and a maximum, shown as a filled bar with an optional handle.")
            .Constructor("A new Slider component with default settings, not yet attached: give it to an object with AddComponent.")
            .Member(nameof(global::KnightLane.Engine.UI.Slider.UpdateVisuals), "Shows the value: the fill's image is cropped to it and the handle placed at it along the slider's width.")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.MinValue), "Same as minValue: the lowest value (0 by default).")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.MaxValue), "Same as maxValue: the highest value (1 by default).")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.Value), "The value, kept within the bounds (and whole when wholeNumbers is set).")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.NormalizedValue), "The value as a fraction of the range, 0 to 1.")
            .Member(nameof(global::KnightLane.Engine.UI.Slider.ValueChanged), "Called with the new value when Value changes it.")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.minValue), "The lowest value the slider takes (0 by default).")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.maxValue), "The highest value the slider takes (1 by default).")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.wholeNumbers), "Whether the value is rounded to a whole number.")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.value), "The stored value as set; reading Value holds it within the bounds. Setting it here calls no ValueChanged handler (set Value for that).")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.fillRect), "The bar filled from the left up to the value (its width follows the value).")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.handleRect), "The knob placed at the value.");

        // Whether a canvas has its own place in the drawing order depends on IsLayer. On a nested
        // canvas sortingOrder has no effect until overrideSorting is on; before that the canvas
        // draws with its parent, and Layer returns the nearest layer above. For example, a popup
        // nested in a canvas of order 0 needs overrideSorting and an order above 0 to draw over
        // that canvas. WorldCamera is none for a canvas drawn straight onto the screen, so pointer
        // code should not take a camera for granted.
        surface.Type(typeof(global::KnightLane.Engine.UI.Canvas), "The root of an interface tree drawn over the scene; higher sorting orders draw on top. A canvas inside another draws with its parent unless it overrides the sorting, in which case it is a layer of its own placed by its own order.")
            .Constructor("A new Canvas component with default settings, not yet attached: give it to an object with AddComponent.")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.SortingOrder), "Same as sortingOrder: higher orders draw on top.")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.OverrideSorting), "Same as overrideSorting: whether a nested canvas draws as a layer of its own by its own order.")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.WorldCamera), "Same as worldCamera: the camera pointer events on this canvas report; none for a canvas drawn straight onto the screen.")
            .Member(nameof(global::KnightLane.Engine.UI.Canvas.IsLayer), "Whether this canvas is a drawing layer of its own: a top canvas, or a nested one that overrides the sorting.")
            .Member(nameof(global::KnightLane.Engine.UI.Canvas.Layer), "The layer this canvas draws in: itself when it is a layer, else the nearest layer above it.")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.sortingOrder), "Drawing order among canvas layers; higher draws on top (0 by default).")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.overrideSorting), "Whether a nested canvas draws as a layer of its own placed by its own sortingOrder instead of with its parent.")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.worldCamera), "The camera pointer events on this canvas report; none for a canvas drawn straight onto the screen.");

        // Setup methods return the tween, so calls can be chained after the one that made it, and
        // the state is read-only. Elapsed counts the delay but Duration does not: with a delay of
        // 0.5 and a duration of 1, the tween ends when Elapsed reaches 1.5. The start value is
        // taken after the delay, so a change made to the target while it waits is where the tween
        // starts from. Kill without complete calls no completion handler; clean-up that must
        // happen either way cannot rest on OnComplete alone.
        surface.Type(typeof(global::KnightLane.Engine.Tweens.Tween), "A change of a value over game time, driven by the scene's TweenSystem. It waits its delay, takes its start value when it begins, then eases to its end value and calls its completion handlers. It is killed when its owner component or linked object is destroyed. A routine can yield it to wait until it is complete or killed.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.SetDelay), "Sets the seconds of game time to wait before the tween begins (zero or more; anything else is an error); returns the tween.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.SetEase), "Sets the curve the tween follows from start to end (OutQuad by default); returns the tween.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.SetOwner), "Kills the tween when owner is destroyed; returns the tween.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.SetLink), "Kills the tween when target is destroyed; returns the tween.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.OnComplete), "Adds a handler called once when the tween reaches its end (also through Complete), not when it is killed.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Pause), "Holds the tween where it is until Play; returns the tween.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Play), "Lets a paused tween go on from where it was held; returns the tween.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Complete), "Jumps to the end value now and calls the completion handlers; nothing when already complete or killed.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Kill), "Stops the tween where it is; with complete it first jumps to the end as Complete does.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Duration), "Seconds from the start value to the end value, the delay not included.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Delay), "Seconds of game time waited before the tween begins.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Ease), "The curve the tween follows from start to end (OutQuad by default).")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Owner), "The component whose destruction kills the tween.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Link), "The object whose destruction kills the tween (the object whose value it changes).")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Elapsed), "Seconds this tween has run, its delay included.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.IsComplete), "Whether the tween has reached its end value (on its own or through Complete).")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.IsKilled), "Whether the tween was stopped by Kill or by the destruction of its owner or linked object.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.IsPaused), "Whether the tween is held by Pause.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.IsActive), "Neither complete nor killed.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.IsPlaying), "Past its delay and still active.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Parent), "The sequence this tween plays in, if any; a sequence drives its tweens itself.");

        // The open generic type covers tweens of different values with one entry.
        // NativeAllowList.Decide checks the type arguments first: float passes as a primitive and
        // Vector3 because it is declared below, while an argument that is refused makes the whole
        // closed type refused. The names are plain strings here, so the compiler does not check
        // them and a renamed member has to be changed by hand. From matters before the tween
        // begins, as the start value is fixed at that point.
        surface.Type(typeof(global::KnightLane.Engine.Tweens.Tweener<>), "A tween of one value, read and written through accessors and blended by an interpolation.")
            .Member("From", "Starts from value instead of the target's value when the tween begins.")
            .Member("StartValue", "The value when the tween began (after its delay), or the one given to From.")
            .Member("EndValue", "The value the tween ends at.");

        // Append moves the end of the line, Join goes beside the last added tween, and Insert
        // places one at a fixed time. Appending a 0.5-second tween, an interval of 0.25 and a
        // callback makes the callback due at 0.75 seconds. Carrying the left-over time means the
        // frame rate does not stretch the chain: with frames of 0.2 seconds, the first tween ends
        // in the third frame and the interval already gets 0.1 of it. Set an ease on the single
        // tweens, as one on the sequence has no effect.
        surface.Type(typeof(global::KnightLane.Engine.Tweens.Sequence), "Tweens, pauses and callbacks on one time line: appended ones play one after the other, joined ones with the last appended. Time left over when one ends carries into the next in the same frame, so a chain ends exactly at the sum of its parts. Eases of the sequence itself are not used.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.Append), "Plays tween after everything added so far.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.Join), "Plays tween together with the last appended or inserted one.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.Insert), "Plays tween at seconds after the sequence begins.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.AppendInterval), "Waits seconds after everything added so far.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.AppendCallback), "Calls callback once everything added so far has played.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.Count), "How many tweens, pauses and callbacks the sequence holds.");

        // The tweens are linked to the transform's object, so destroying it kills them and a
        // script need not do so itself. A killed tween does not call its completion handlers,
        // though. Angles go in as degrees, unlike the Quaternion functions, which take radians.
        // The short way means that a turn from 350 to 10 degrees covers 20 degrees through 0, not
        // 340 back; a full spin therefore has to be split into several tweens. AnchorPosYTo leaves
        // x free for another tween to move at the same time.
        surface.Type(typeof(global::KnightLane.Engine.Tweens.TransformTweens), "Tweens of a transform's scale, position and rotation and of an interface rectangle's anchored position, linked to the transform's object.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.ScaleTo), "Tweens the transform's local scale to endValue (one number for all three axes, or a vector) over duration seconds of game time.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.MoveTo), "Tweens the transform's world position to endValue over duration seconds of game time.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.LocalMoveTo), "Tweens the transform's local position to endValue over duration seconds of game time.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.RotateTo), "Tweens the transform's world rotation to the given Euler angles (degrees) or rotation over duration seconds of game time, the short way.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.LocalRotateTo), "Tweens the transform's local rotation to the Euler angles (degrees) over duration seconds of game time, the short way.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.AnchorPosTo), "Tweens an interface rectangle's anchored position (pixels) to endValue over duration seconds of game time.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.AnchorPosYTo), "Tweens the y of an interface rectangle's anchored position (pixels) to endValue over duration seconds of game time, x left as it is.");

        // FadeTo keeps the other channels, so it can run beside code that changes the element's
        // tint, while ColorTo writes all four and would compete with it for the alpha. ValueTo
        // goes through the slider's handlers, so they run on many frames during the tween and
        // should be cheap and not start another tween of the same slider. TypeText counts shown
        // characters, not tags: a coloured word of five letters takes five steps, and its tags are
        // there from the first one.
        surface.Type(typeof(global::KnightLane.Engine.Tweens.InterfaceTweens), "Tweens of interface elements (colour, alpha, slider value, typed text), linked to the element's object.")
            .Member(nameof(global::KnightLane.Engine.Tweens.InterfaceTweens.FadeTo), "Tweens the alpha of the element's colour (text or image) to endAlpha over duration seconds of game time, the other channels kept.")
            .Member(nameof(global::KnightLane.Engine.Tweens.InterfaceTweens.ColorTo), "Tweens the element's colour, alpha included, to endValue over duration seconds of game time.")
            .Member(nameof(global::KnightLane.Engine.Tweens.InterfaceTweens.ValueTo), "Tweens the slider's value to endValue over duration seconds of game time (its ValueChanged handlers are called as it changes).")
            .Member(nameof(global::KnightLane.Engine.Tweens.InterfaceTweens.TypeText), "Types content into the text from empty, one shown character at a time; rich-text tags appear whole and are never cut. A byte string from a script that holds UTF-8 is typed by its characters, not its bytes, so a multi-byte character never shows half made.");

        // The extra object argument decides both the clock and the lifetime: when that object is
        // destroyed, the tween stops and the material keeps the value it had reached. Pass the
        // object that shows the material, as another one could end the tween too early. On a
        // shared material the change is seen on each renderer that uses it; Renderer.Material
        // gives a copy to tween alone. An OffsetXTo from 0 to 1 moves by one whole texture width
        // and, as offsets wrap, ends looking as it began, which makes it fit for repeating
        // scrolls.
        surface.Type(typeof(global::KnightLane.Engine.Tweens.MaterialTweens), "Tweens of a material's colour, alpha, main-texture offset and float properties. A material is not in a scene, so each takes the object that draws with it: the tween runs in that object's scene and dies with it.")
            .Member(nameof(global::KnightLane.Engine.Tweens.MaterialTweens.FadeTo), "Tweens the alpha of the material's colour to endAlpha over duration seconds of game time, the other channels kept; it runs in the scene of the object that draws with it.")
            .Member(nameof(global::KnightLane.Engine.Tweens.MaterialTweens.ColorTo), "Tweens the material's colour, alpha included, to endValue over duration seconds of game time; it runs in the scene of the object that draws with it.")
            .Member(nameof(global::KnightLane.Engine.Tweens.MaterialTweens.OffsetTo), "Tweens the material's main-texture offset (in texture widths and heights) to endValue over duration seconds of game time; it runs in the scene of the object that draws with it.")
            .Member(nameof(global::KnightLane.Engine.Tweens.MaterialTweens.OffsetXTo), "Tweens the x of the material's main-texture offset to endValue over duration seconds of game time, y kept.")
            .Member(nameof(global::KnightLane.Engine.Tweens.MaterialTweens.FloatTo), "Tweens a named float property of the material to endValue over duration seconds of game time.");

        // The tween changes volume alone and does not stop the source: after fading to 0 the voice
        // goes on silently, and a script that wants it ended calls Stop from OnComplete. One-shots
        // are scaled by the source's volume too, so they fade along with the clip. When the
        // source's object is destroyed the tween dies, and a Stop placed in OnComplete is then not
        // called.
        surface.Type(typeof(global::KnightLane.Engine.Tweens.AudioTweens), "Tweens of an audio source's volume, linked to the source's object.")
            .Member(nameof(global::KnightLane.Engine.Tweens.AudioTweens.VolumeTo), "Tweens the audio source's volume (0 to 1) to endValue over duration seconds of game time.");

        // Scripts get the plain text levels; logging an exception is not declared here. A line
        // written with Error does not by itself open the script error panel, because
        // ScriptErrorList.Parse accepts a first line that carries "LuaScriptException: " and
        // returns null for one such as "boom". DebugEnabled is there to be asked first: building
        // the text of a debug line costs time and memory even when nothing receives it. Collapsing
        // of repeated lines applies to the providers, so a sink still has to cope with an error on
        // each frame.
        surface.Type(typeof(global::KnightLane.Engine.Logging.Log), "The engine's log: debug, information, warning and error lines to the configured providers and sinks. Entries over 8 KB are cut and a line repeated at once (an error every frame) is collapsed before it reaches the providers; the sinks see every line as it came.")
            .Member(nameof(global::KnightLane.Engine.Logging.Log.Debug), "Chatter worth having only when looking into a fault (per-move or per-message lines).")
            .Member(nameof(global::KnightLane.Engine.Logging.Log.Info), "Writes an information line to the log.")
            .Member(nameof(global::KnightLane.Engine.Logging.Log.Warning), "Writes a warning line to the log.")
            .Member(nameof(global::KnightLane.Engine.Logging.Log.Error), "Writes an error line to the log.")
            .Member(nameof(global::KnightLane.Engine.Logging.Log.DebugEnabled), "Whether a debug line would go anywhere (a provider or a sink), so that callers can skip making one.");

        // Quit does not stop the caller: the rest of the script and the frame still run, so code
        // after it must be able to cope, and QuitRequested tells that an end is due. PlatformName
        // may be an override, so scripts should take it as the identity the game presents and not
        // as proof of the machine it runs on.
        surface.Type(typeof(global::KnightLane.Engine.Services.PlatformInfo), "Who the program says it runs as: the platform name (a setting may choose another identity, such as \"Android\") and a stable device id that never reveals the machine's own identifier.")
            .Member(nameof(global::KnightLane.Engine.Services.PlatformInfo.Quit), "Ends the program at the end of the current frame.")
            .Member(nameof(global::KnightLane.Engine.Services.PlatformInfo.PlatformName), "The running platform's name: \"Windows\", \"OSX\", \"Linux\", \"IOS\", \"Android\", or the override.")
            .Member(nameof(global::KnightLane.Engine.Services.PlatformInfo.QuitRequested), "Whether the current scene's game asked to end; the runner watches it.");

        // The same seed repeats the same numbers only if the draws also come in the same order, so
        // a source shared with effects or interface code would shift the results of game logic. A
        // separate RandomSource for such uses keeps them apart, while game logic draws from
        // Scene.Random. Both ends of Range can come up, so an index made by scaling Value, which
        // may be exactly 1, has to be held below the count.
        surface.Type(typeof(global::KnightLane.Engine.Services.RandomSource), "The engine's seedable uniform random source (xoshiro128**): the same seed gives the same draws on every run and machine, so a battle can be replayed. Bounds are inclusive.")
            .Constructor("RandomSource(seed): a source whose draws follow from the seed (0 when none is given).")
            .Member(nameof(global::KnightLane.Engine.Services.RandomSource.Range), "A float in [min, max], both ends included.")
            .Member(nameof(global::KnightLane.Engine.Services.RandomSource.NextUInt), "The next raw 32-bit draw.")
            .Member(nameof(global::KnightLane.Engine.Services.RandomSource.CurrentSeed), "The seed the sequence last started from.")
            .Member(nameof(global::KnightLane.Engine.Services.RandomSource.Value), "A float in [0, 1].");

        // With the constructor's values the waits before jitter are 1, 2, 4, 8 and 16 seconds, and
        // then 30, since 32 exceeds the cap. Eight attempts leave seven retries, so all waits
        // together come to at most 91 seconds, and at least 68.25 with the smallest jitter factor
        // of 0.75. Delay counts retries from 1 and GivesUp counts failures, so after a third
        // failure the caller asks GivesUp(3) and, if that is false, waits for Delay of 3, which is
        // 3 to 4 seconds.
        surface.Type(typeof(global::KnightLane.Engine.Net.RetryBackoff), "Exponential back-off with jitter for retried requests: the wait before retry n is min(CapSeconds, FirstSeconds × 2^(n−1)), scaled by a random factor from 0.75 to 1 (so clients that failed together do not come back together), and the attempts stop after MaxAttempts.")
            .Constructor("RetryBackoff(): waits of 1 second doubling up to 30, with at most 8 attempts in all.")
            .Member(nameof(global::KnightLane.Engine.Net.RetryBackoff.GivesUp), "True once failures attempts have failed and no retry follows.")
            .Member(nameof(global::KnightLane.Engine.Net.RetryBackoff.Delay), "The wait in seconds before retry number retry (1 for the first), with jitter drawn from random.")
            .Member(nameof(global::KnightLane.Engine.Net.RetryBackoff.FirstSeconds), "The wait before the first retry, in seconds.")
            .Member(nameof(global::KnightLane.Engine.Net.RetryBackoff.CapSeconds), "The longest wait between two attempts, in seconds.")
            .Member(nameof(global::KnightLane.Engine.Net.RetryBackoff.MaxAttempts), "Attempts in all, the first included; after that many failures the caller gives up.");

        // Damage goes through ApplyDamage, which ignores amounts that are not positive, so it
        // cannot be used to heal: from 100, a hit of 30 leaves 70 and an amount of -5 still leaves
        // 70. The life field is the setup value: what it holds when the model joins the scene
        // becomes MaxLife, so it should be set before that. Broken is raised once, so a handler
        // added after the model broke is not called, and IsBroken has to be asked instead. As
        // pieces counts along each axis, 3 means 27 pieces per renderer.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.DestructibleModel), "A model that takes damage and crumbles when its life is gone (a base, a statue): once broken, its renderers stop drawing whole and a backend draws their pieces falling apart over crumbleSeconds of game time.")
            .Constructor("A new DestructibleModel component with default settings, not yet attached: give it to an object with AddComponent.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.ApplyDamage), "Takes amount from the life (amounts that are not positive numbers change nothing); crumbles at 0.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.Life), "Life left; the model is broken at 0 or below.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.MaxLife), "The life the model had when it joined the scene.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.IsBroken), "Whether the life is gone (0 or below) and the model crumbles.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.CrumbleProgress), "0 while whole, rising to 1 as it crumbles.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.BrokenRenderers), "The renderers that broke, drawn as pieces.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.Broken), "Raised once, when the life reaches 0.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.life), "Life left; the value set before the model joins the scene is its MaxLife (100 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.crumbleSeconds), "Seconds of game time the pieces take to fall apart once broken (2 by default).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.pieces), "How many pieces each renderer breaks into along each axis.");

        // Play and PlayOneShot differ in what they interrupt: calling Play again restarts the main
        // voice, while one-shots pile up, and neither IsPlaying nor time tells anything about
        // them. The distance settings act through spatialBlend, which is 0 by default, so they
        // have no audible effect until it is raised. With logarithmic fading and minDistance 1, a
        // fully positional sound 10 units away plays at a tenth of its volume. A lower priority
        // number is more important. Mute keeps the voices running, whereas Stop ends them, so a
        // muted clip is further on when it is heard again.
        surface.Type(typeof(global::KnightLane.Engine.Audio.AudioSource), "A place sound comes from: its clip (the main voice, started by Play), and one-shots that overlap it and each other. Positional by spatialBlend: 0 plain, 1 fully placed in the world relative to the listener (the main camera). It sounds only while enabled in an active object.")
            .Constructor("A new AudioSource component with default settings, not yet attached: give it to an object with AddComponent.")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.Play), "Plays clip from its start, restarting it when it plays already.")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.PlayOneShot), "Plays oneShotClip once beside whatever plays, at volumeScale of the source's volume.")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.Stop), "Stops the main voice and every one-shot.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.Clip), "Same as clip: the clip of the main voice, started by Play.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.Loop), "Same as loop: whether the main voice starts over when its clip ends.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.Volume), "Same as volume; a set value is held between 0 and 1.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.Priority), "Same as priority; a set value is held between 0 (most important) and 256 (least).")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.MaxDistance), "Same as maxDistance: distance in world units beyond which a positional sound is silent.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.RolloffMode), "Same as rolloffMode: how a positional sound fades between minDistance and maxDistance.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.SpatialBlend), "Same as spatialBlend; a set value is held between 0 (plain) and 1 (fully positional).")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.isPlaying), "Whether the main voice is playing (one-shots not counted).")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.IsPlaying), "Same as isPlaying: whether the main voice is playing (one-shots not counted).")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.time), "Seconds into the main voice's clip; 0 when it is not playing.")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.MainVoice), "The main voice while it plays.")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.OneShots), "One-shots still sounding, oldest first.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.clip), "The clip of the main voice, started by Play.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.loop), "Whether the main voice starts over when its clip ends.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.volume), "Loudness from 0 silent to 1 full (1 by default); one-shots are scaled by it too.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.priority), "Importance when voices compete: 0 the most important, 256 the least (128 by default).")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.minDistance), "Distance in world units within which a positional sound plays at full volume (1 by default).")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.maxDistance), "Distance in world units beyond which a positional sound is silent (500 by default).")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.rolloffMode), "How a positional sound fades with distance: logarithmic (minDistance / distance) or linear to silence at maxDistance.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.spatialBlend), "How positional the sound is: 0 plain (no distance or side), 1 fully placed in the world (0 by default).")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.mute), "Whether the source is silenced; its voices go on playing unheard.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.playOnAwake), "Whether the clip starts playing each time the source becomes active.");

        // Members are read-only, and a clip can be shared by several sources because the playing
        // position belongs to AudioSource. A Length of 0 means that the header could not be read,
        // so a script that waits for a sound to end by its length should treat 0 as unknown.
        // Format looks at the first bytes before the extension, so a wrongly named file is still
        // recognised. Bytes hands a whole file to the script, and SandboxSettings.MaxArrayLength
        // bounds such arrays at 16,777,216 elements by default.
        surface.Type(typeof(global::KnightLane.Engine.Content.AudioClip), "A sound file of the content.")
            .Constructor("AudioClip(name, path, bytes): a clip from the bytes of a sound file.")
            .Member(nameof(global::KnightLane.Engine.Content.AudioClip.Path), "Where the clip was read from, or its name inside a bundle.")
            .Member(nameof(global::KnightLane.Engine.Content.AudioClip.Bytes), "The bytes of the sound file (WAV or Ogg Vorbis).")
            .Member(nameof(global::KnightLane.Engine.Content.AudioClip.Length), "Seconds of sound read from the file's header; 0 when it cannot be read.")
            .Member(nameof(global::KnightLane.Engine.Content.AudioClip.Format), "\"wav\" or \"ogg\" from the file's first bytes, else the path's extension.")
            .Member(nameof(global::KnightLane.Engine.Content.AudioClip.BackendHandle), "The backend's handle once loaded.");

        // The enumerations from here on list no members because NativeAllowList.Declaration treats
        // them apart: a literal field of a declared enumeration is shown read-only with the type's
        // own summary. A value added to the enumeration thus reaches scripts without a change
        // here. These values are the arguments of InputState.GetKey and GetKeyDown.
        surface.Type(typeof(global::KnightLane.Engine.Input.Key), "The keys the game reads.");

        // Chosen with Tween.SetEase and read back from Tween.Ease. The curve shapes the way
        // between the two values and leaves the duration as it is. A tween without one follows
        // OutQuad, so even motion has to be asked for.
        surface.Type(typeof(global::KnightLane.Engine.Tweens.Ease), "The curve a tween follows from its start value to its end value.");

        // Scripts need the values by name to set Text.alignment. The alignment places the text
        // inside the rectangle and does not move the rectangle, which follows the anchor and pivot
        // of its RectTransform.
        surface.Type(typeof(global::KnightLane.Engine.UI.TextAnchor), "Where text sits in its rectangle.");

        // The mode decides whether the body's mass counts and whether the push is spread over the
        // fixed step. A push given once, such as a jump, suits the impulse or velocity modes,
        // since a force lasts one step and has to be added again for each step it should act.
        surface.Type(typeof(global::KnightLane.Engine.Physics.ForceMode), "How Rigidbody.AddForce reads its vector: a force or an acceleration over the next fixed step, or an impulse or a change of velocity at once.");

        // Read from NavAgent.PathStatus. A partial path is still followed, to the nearest point
        // that can be reached, so an agent may come to the end of its path without being at the
        // destination that was set; comparing with the complete value tells the two cases apart.
        surface.Type(typeof(global::KnightLane.Engine.Navigation.NavPathStatus), "How far a calculated path gets.");

        // Used by AudioSource.rolloffMode. The logarithmic curve falls fast at first and then
        // slowly, while the linear one reaches silence at maxDistance, so the choice decides how
        // much that distance shapes what is heard.
        surface.Type(typeof(global::KnightLane.Engine.Audio.AudioRolloffMode), "How a positional sound fades with distance from the listener.");

        // Declared for its values alone. Without this entry NativeAllowList.AllowsByName would
        // refuse the type to a script that names it, even where an object it holds has a property
        // of this type.
        surface.Type(typeof(global::KnightLane.Engine.UI.FitMode), "How a content-size fitter sizes one axis of its rectangle.");

        // The kind that AnimationController.Pose gives for the current action and PoseOf for a
        // name. As it goes by the leading word of the name, "Attack1" and "Attack2" share one pose
        // kind although they are separate actions.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.AnimationPose), "The kind of procedural motion a backend gives an action.");

        // The values for Renderer.Mesh. Because the shapes are unit-sized and centred, the
        // object's scale gives the size in world units, and a cube that should stand on the ground
        // at y = 0 has to be raised by half its height: 1.5 for a scale of 3.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.PrimitiveMesh), "The meshes the backends can draw: unit-sized shapes centred on the object.");

        // Vectors cross to Lua as copies, so setting X on a vector read from a property leaves
        // that property alone until the vector is assigned back. Length and LengthSquared are
        // methods in the framework, so scripts have to call them. LengthSquared avoids the square
        // root and serves for comparing distances: a range of 5 is tested against 25. Normalize
        // divides by the length, so the zero vector gives NaN in both components and should be
        // tested for first. Lerp does not hold its fraction between 0 and 1, so 1.5 goes past the
        // second point.
        surface.Type(typeof(global::System.Numerics.Vector2), "A 2-D vector (x, y).")
            .Constructor("Vector2(x, y) or Vector2(v).")
            .Writable(nameof(global::System.Numerics.Vector2.X), "The x component.")
            .Writable(nameof(global::System.Numerics.Vector2.Y), "The y component.")
            .Member(nameof(global::System.Numerics.Vector2.Zero), "The vector (0, 0).")
            .Member(nameof(global::System.Numerics.Vector2.One), "The vector (1, 1).")
            .Member(nameof(global::System.Numerics.Vector2.Length), "The vector's length.")
            .Member(nameof(global::System.Numerics.Vector2.LengthSquared), "The square of the vector's length.")
            .Member(nameof(global::System.Numerics.Vector2.Distance), "The distance between two points.")
            .Member(nameof(global::System.Numerics.Vector2.Dot), "The dot product of two vectors.")
            .Member(nameof(global::System.Numerics.Vector2.Normalize), "The vector scaled to length 1.")
            .Member(nameof(global::System.Numerics.Vector2.Lerp), "The point a fraction of the way from one vector to another.");

        // The same copying applies: to raise an object, read Position, change Y and assign the
        // vector back, or use Transform.SetPosition with three numbers. Normalizing a zero vector
        // gives NaN, which would spread into a position computed from it, so the direction between
        // two objects at the same place needs a check. Cross depends on the order of its
        // arguments: swapping them flips the result. Transform here is the framework's function
        // that rotates a vector by a Quaternion and has nothing to do with the scene's Transform
        // type.
        surface.Type(typeof(global::System.Numerics.Vector3), "A 3-D vector (x right along the lane, y up, z forward).")
            .Constructor("Vector3(x, y, z) or Vector3(v).")
            .Writable(nameof(global::System.Numerics.Vector3.X), "The x component.")
            .Writable(nameof(global::System.Numerics.Vector3.Y), "The y component.")
            .Writable(nameof(global::System.Numerics.Vector3.Z), "The z component.")
            .Member(nameof(global::System.Numerics.Vector3.Zero), "The vector (0, 0, 0).")
            .Member(nameof(global::System.Numerics.Vector3.One), "The vector (1, 1, 1).")
            .Member(nameof(global::System.Numerics.Vector3.Length), "The vector's length.")
            .Member(nameof(global::System.Numerics.Vector3.LengthSquared), "The square of the vector's length.")
            .Member(nameof(global::System.Numerics.Vector3.Distance), "The distance between two points.")
            .Member(nameof(global::System.Numerics.Vector3.Dot), "The dot product of two vectors.")
            .Member(nameof(global::System.Numerics.Vector3.Cross), "The cross product of two vectors.")
            .Member(nameof(global::System.Numerics.Vector3.Normalize), "The vector scaled to length 1.")
            .Member(nameof(global::System.Numerics.Vector3.Lerp), "The point a fraction of the way from one vector to another.")
            .Member(nameof(global::System.Numerics.Vector3.Transform), "The vector rotated by a rotation.");

        // Angles are in radians here, while Transform.EulerAngles and the rotation tweens use
        // degrees: 90 degrees is about 1.5708. The four components are not angles and belong
        // together, so writing one alone generally leaves a value that is no longer a unit
        // rotation; Normalize restores the length, and Transform.LocalRotation does so when it is
        // set. CreateFromAxisAngle expects an axis of length 1. CreateFromYawPitchRoll takes yaw
        // first, so its order differs from the x, y, z order of the Euler angles, where pitch
        // comes first.
        surface.Type(typeof(global::System.Numerics.Quaternion), "A rotation (x, y, z, w); build one with CreateFromAxisAngle or CreateFromYawPitchRoll.")
            .Constructor("Quaternion(x, y, z, w).")
            .Writable(nameof(global::System.Numerics.Quaternion.X), "The x component.")
            .Writable(nameof(global::System.Numerics.Quaternion.Y), "The y component.")
            .Writable(nameof(global::System.Numerics.Quaternion.Z), "The z component.")
            .Writable(nameof(global::System.Numerics.Quaternion.W), "The w component.")
            .Member(nameof(global::System.Numerics.Quaternion.Identity), "The rotation that turns nothing.")
            .Member(nameof(global::System.Numerics.Quaternion.CreateFromAxisAngle), "The rotation by an angle in radians about an axis.")
            .Member(nameof(global::System.Numerics.Quaternion.CreateFromYawPitchRoll), "The rotation from yaw, pitch and roll in radians.")
            .Member(nameof(global::System.Numerics.Quaternion.Slerp), "The rotation a fraction of the way from one rotation to another, along the sphere.")
            .Member(nameof(global::System.Numerics.Quaternion.Inverse), "The rotation that undoes this one.")
            .Member(nameof(global::System.Numerics.Quaternion.Normalize), "The rotation scaled to length 1.");

        // No constructor is declared, so this entry gives scripts rays made by native code, such
        // as Camera.ScreenPointToRay. Since Direction has length 1, a distance returned by a cast
        // is in world units, and the point it stands for is Origin plus Direction times that
        // distance.
        surface.Type(typeof(global::KnightLane.Engine.Rendering.Ray), "A ray in the world: where it starts and the way it points (a camera's ray through a screen point).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Ray.Origin), "Where the ray starts, in world units.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Ray.Direction), "The way the ray points, length 1.");

        // As an open generic type this one entry covers lists of different items, but
        // NativeAllowList.Decide refuses a closed list whose item type is refused. The names are
        // strings and not checked by the compiler. Indexes start at 0, unlike Lua's own tables,
        // and run to Count - 1; Insert also accepts Count, which appends, and anything outside
        // raises an error. A script gets the live list and not a table copy, so a change reaches
        // the native owner. Removing while counting upwards skips the item that moves into the
        // gap, so go from the end down.
        surface.Type(typeof(global::System.Collections.Generic.List<>), "A list native code hands to scripts (a unit's arrows, a route, the delayed callbacks); it holds at most ScriptMaxArrayLength items.")
            .Member("Count", "The number of items.")
            .Member("Add", "Appends an item.")
            .Member("Insert", "Puts an item at a 0-based index, moving the later ones up.")
            .Member("Remove", "Removes the first item equal to the given one; true when one was removed.")
            .Member("RemoveAt", "Removes the item at a 0-based index.")
            .Member("Clear", "Removes every item.")
            .Member("Contains", "Whether an item equal to the given one is in the list.")
            .Member("IndexOf", "The 0-based index of the first item equal to the given one, or -1.");

        // These are the framework's functions with their own edge cases. Round takes a value
        // halfway between two whole numbers to the even one, so 2.5 gives 2 and 3.5 gives 4. Clamp
        // raises an error when the least value is above the greatest, and Sign raises one for NaN.
        // Floor goes down for negative numbers too, so -1.5 becomes -2. Atan2 takes y before x:
        // (1, 0) gives half of PI. Angles that come from a Transform are in degrees and must be
        // multiplied by PI / 180 first.
        surface.Type(typeof(global::System.Math), "Number functions: absolute value, bounds, rounding, roots and trigonometry (angles in radians).")
            .Member(nameof(global::System.Math.Abs), "The absolute value.")
            .Member(nameof(global::System.Math.Max), "The larger of two numbers.")
            .Member(nameof(global::System.Math.Min), "The smaller of two numbers.")
            .Member(nameof(global::System.Math.Clamp), "A number held between a least and a greatest value.")
            .Member(nameof(global::System.Math.Floor), "The largest whole number not above the number.")
            .Member(nameof(global::System.Math.Ceiling), "The smallest whole number not below the number.")
            .Member(nameof(global::System.Math.Round), "The nearest whole number.")
            .Member(nameof(global::System.Math.Sqrt), "The square root of a number (NaN for a negative one).")
            .Member(nameof(global::System.Math.Sin), "The sine of an angle in radians.")
            .Member(nameof(global::System.Math.Cos), "The cosine of an angle in radians.")
            .Member(nameof(global::System.Math.Atan2), "The angle in radians of the point (x, y), given as (y, x).")
            .Member(nameof(global::System.Math.Sign), "-1, 0 or 1 by the number's sign.")
            .Member(nameof(global::System.Math.PI), "The ratio of a circle's circumference to its diameter.");

        // Only the difference between two readings is useful, for example a start time kept and
        // compared with the present one to detect a timeout. It counts from the start of the
        // process, so unlike GameTime.RealTimeSinceStartup it does not begin again with a new
        // scene, and it runs on while game time is paused. The two clocks have different zero
        // points, so a reading of one must not be compared with a reading of the other.
        surface.Type(typeof(global::KnightLane.Engine.Net.NetworkClock), "The monotonic real-time clock that network waits are timed on.")
            .Member(nameof(global::KnightLane.Engine.Net.NetworkClock.Seconds), "Seconds of real time since the process started; never goes back.");
    }
}
