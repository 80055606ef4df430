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
    public void Declare(ScriptSurfaceBuilder surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        surface.Type(typeof(global::KnightLane.Engine.SceneObject), "A node of the scene: name, tag, layer, active flag, a transform and components. An object outside any scene (a template) holds components that have not been woken.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.Create), "Creates an object in the current scene.")
            .Member(nameof(global::KnightLane.Engine.SceneObject.CompareTag), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.SetActive), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.AddComponent), "Attaches a component made elsewhere (the loader fills its fields before waking it).")
            .Member(nameof(global::KnightLane.Engine.SceneObject.GetComponent), "The first component whose type has this full or short name (scripts name types by text).")
            .Member(nameof(global::KnightLane.Engine.SceneObject.GetComponents), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.GetComponentInChildren), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.GetComponentsInChildren), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.GetComponentInParent), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.Id), "Creation order; also the stable order of tag look-ups.")
            .Writable(nameof(global::KnightLane.Engine.SceneObject.Name), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.Transform), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.RectTransform), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.Scene), "The scene the object lives in, or null for a template.")
            .Writable(nameof(global::KnightLane.Engine.SceneObject.Layer), "")
            .Writable(nameof(global::KnightLane.Engine.SceneObject.Tag), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.ActiveSelf), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.ActiveInHierarchy), "")
            .Member(nameof(global::KnightLane.Engine.SceneObject.Components), "");

        surface.Type(typeof(global::KnightLane.Engine.Component), "Base of everything attached to a scene object. The scene calls, in this order: when the component joins a scene (for an instantiated or loaded tree: every component of the tree is woken before any ); when it is woken active, and each time it becomes active again; once, at the start of the first frame after it was added, before its first fixed step or frame call (a component added during a frame gets its first calls next frame);each frame: for every fixed step due, then , then routines resume, then ; and when its destruction is carried out at the end of a frame.Collider) comes from the physics step, once when two colliders begin to touch. Only enabled components of objects active in the hierarchy get frame calls. An exception thrown by any of these calls is logged by the scene; the component stays in place and is called again.")
            .Member(nameof(global::KnightLane.Engine.Component.GetComponent), "")
            .Member(nameof(global::KnightLane.Engine.Component.GetComponentInChildren), "")
            .Member(nameof(global::KnightLane.Engine.Component.GetComponentsInChildren), "")
            .Member(nameof(global::KnightLane.Engine.Component.SceneObject), "The object this component is attached to; null only before it is attached.")
            .Member(nameof(global::KnightLane.Engine.Component.Transform), "")
            .Member(nameof(global::KnightLane.Engine.Component.Scene), "")
            .Member(nameof(global::KnightLane.Engine.Component.Time), "")
            .Member(nameof(global::KnightLane.Engine.Component.Name), "")
            .Member(nameof(global::KnightLane.Engine.Component.Tag), "")
            .Writable(nameof(global::KnightLane.Engine.Component.Enabled), "")
            .Member(nameof(global::KnightLane.Engine.Component.IsActiveAndEnabled), "Enabled and on an object active in the hierarchy.");

        surface.Type(typeof(global::KnightLane.Engine.Transform), "Position, rotation and scale of a scene object relative to its parent, and the object tree.")
            .Member(nameof(global::KnightLane.Engine.Transform.GetPosition), "The world position in parts: scripts that read or place many objects each frame make no vector value for the collector.")
            .Member(nameof(global::KnightLane.Engine.Transform.SetPosition), "")
            .Member(nameof(global::KnightLane.Engine.Transform.SetLocalPosition), "The local position in parts, for scripts that place many objects each frame.")
            .Member(nameof(global::KnightLane.Engine.Transform.SetLocalScale), "The local scale in parts, for scripts that size many objects each frame.")
            .Member(nameof(global::KnightLane.Engine.Transform.Translate), "")
            .Member(nameof(global::KnightLane.Engine.Transform.RotateAround), "Turns the object by degrees about the world axis axis through point: its position moves on the circle and its rotation turns with it.")
            .Member(nameof(global::KnightLane.Engine.Transform.LookAt), "Turns the object so that its forward axis points at target, keeping it upright.")
            .Member(nameof(global::KnightLane.Engine.Transform.SetParent), "Re-parents this transform; with keepWorld the world pose stays as it was.")
            .Member(nameof(global::KnightLane.Engine.Transform.IsChildOf), "")
            .Member(nameof(global::KnightLane.Engine.Transform.GetChild), "")
            .Member(nameof(global::KnightLane.Engine.Transform.Find), "Finds a descendant by a path of child names separated by \"/\" (\"a/b/c\"); null when absent.")
            .Member(nameof(global::KnightLane.Engine.Transform.FindChild), "")
            .Member(nameof(global::KnightLane.Engine.Transform.GetPath), "The path of names from the root to this transform, joined by \"/\".")
            .Member(nameof(global::KnightLane.Engine.Transform.SceneObject), "")
            .Member(nameof(global::KnightLane.Engine.Transform.Parent), "")
            .Member(nameof(global::KnightLane.Engine.Transform.Children), "")
            .Member(nameof(global::KnightLane.Engine.Transform.ChildCount), "")
            .Member(nameof(global::KnightLane.Engine.Transform.Name), "")
            .Writable(nameof(global::KnightLane.Engine.Transform.LocalPosition), "")
            .Writable(nameof(global::KnightLane.Engine.Transform.LocalRotation), "")
            .Writable(nameof(global::KnightLane.Engine.Transform.LocalScale), "")
            .Writable(nameof(global::KnightLane.Engine.Transform.LocalEulerAngles), "Local Euler angles in degrees (x pitch, y yaw, z roll).")
            .Writable(nameof(global::KnightLane.Engine.Transform.Position), "")
            .Writable(nameof(global::KnightLane.Engine.Transform.Rotation), "")
            .Writable(nameof(global::KnightLane.Engine.Transform.EulerAngles), "World Euler angles in degrees; yaw 0 faces +z, yaw 90 faces +x.")
            .Member(nameof(global::KnightLane.Engine.Transform.LossyScale), "")
            .Member(nameof(global::KnightLane.Engine.Transform.Forward), "")
            .Member(nameof(global::KnightLane.Engine.Transform.Right), "")
            .Member(nameof(global::KnightLane.Engine.Transform.Up), "")
            .Member(nameof(global::KnightLane.Engine.Transform.LocalMatrix), "")
            .Member(nameof(global::KnightLane.Engine.Transform.LocalToWorld), "")
            .Member(nameof(global::KnightLane.Engine.Transform.WorldToLocal), "")
            .Member(nameof(global::KnightLane.Engine.Transform.Root), "");

        surface.Type(typeof(global::KnightLane.Engine.RectTransform), "The transform of an interface element: a rectangle anchored inside its parent's rectangle (or the screen). Screen pixels run from the bottom-left corner, y up.")
            .Member(nameof(global::KnightLane.Engine.RectTransform.SetAnchoredPosition), "AnchoredPosition in parts, for scripts that move many elements each frame.")
            .Member(nameof(global::KnightLane.Engine.RectTransform.GetScreenRect), "The rectangle on screen: bottom-left corner and size, in pixels, y up.")
            .Member(nameof(global::KnightLane.Engine.RectTransform.ScreenPointToWorldPoint), "Projects a screen point onto the plane of this rectangle. Without a camera (a canvas drawn straight onto the screen) the plane is the screen itself and the point is (x, y, 0) in pixels; with one, the camera's ray through the point meets the plane through this transform's world position facing along its forward axis. False when the ray runs parallel to the plane or meets it behind the camera.")
            .Member(nameof(global::KnightLane.Engine.RectTransform.Contains), "")
            .Writable(nameof(global::KnightLane.Engine.RectTransform.Anchor), "Anchor point in the parent rectangle, (0,0) bottom-left to (1,1) top-right.")
            .Writable(nameof(global::KnightLane.Engine.RectTransform.Pivot), "Point of this rectangle placed on the anchor, (0,0) bottom-left to (1,1) top-right.")
            .Writable(nameof(global::KnightLane.Engine.RectTransform.AnchoredPosition), "Offset of the pivot from the anchor, in pixels.")
            .Writable(nameof(global::KnightLane.Engine.RectTransform.SizeDelta), "Size of the rectangle in pixels.")
            .Writable(nameof(global::KnightLane.Engine.RectTransform.ScreenPosition), "The pivot's point on screen in pixels (y up). Setting it moves AnchoredPosition so that the pivot lands there; for an element drawn straight onto the screen this is its position in the interface plane.");

        surface.Type(typeof(global::KnightLane.Engine.Scene), "The live scene and its frame loop. Single) runs one frame: main-thread queue, pending starts, fixed steps, updates, routines, late updates, due destroys.")
            .Member(nameof(global::KnightLane.Engine.Scene.CreateObject), "Creates an empty object in this scene.")
            .Member(nameof(global::KnightLane.Engine.Scene.Instantiate), "Deep-copies a tree (from a template or the scene) into this scene, references inside the copy remapped.")
            .Member(nameof(global::KnightLane.Engine.Scene.Destroy), "Destroys an object and its children at the end of the frame, or once delay seconds of game time have passed.")
            .Member(nameof(global::KnightLane.Engine.Scene.FindObjectsWithTag), "Active objects with the tag, in creation order.")
            .Member(nameof(global::KnightLane.Engine.Scene.FindWithTag), "")
            .Member(nameof(global::KnightLane.Engine.Scene.Find), "Finds an active object by its path from a root (\"Canvas/Panel/Text\"), or by name alone.")
            .Member(nameof(global::KnightLane.Engine.Scene.FindComponent), "")
            .Member(nameof(global::KnightLane.Engine.Scene.Time), "")
            .Member(nameof(global::KnightLane.Engine.Scene.Input), "")
            .Member(nameof(global::KnightLane.Engine.Scene.ScreenSize), "Screen size in pixels, set by the backend.")
            .Member(nameof(global::KnightLane.Engine.Scene.Random), "The scene's seeded random source: every random draw of game logic comes from here.");

        surface.Type(typeof(global::KnightLane.Engine.GameTime), "The clocks of one scene: game time (scaled, stops at time scale 0), real time and frame counts.")
            .Member(nameof(global::KnightLane.Engine.GameTime.Time), "Seconds of game time since the scene started.")
            .Member(nameof(global::KnightLane.Engine.GameTime.DeltaTime), "")
            .Member(nameof(global::KnightLane.Engine.GameTime.UnscaledDeltaTime), "")
            .Member(nameof(global::KnightLane.Engine.GameTime.RealTimeSinceStartup), "Seconds of real time since the scene started, whatever the time scale.")
            .Member(nameof(global::KnightLane.Engine.GameTime.FixedTime), "")
            .Member(nameof(global::KnightLane.Engine.GameTime.FixedDeltaTime), "Game seconds per fixed step.")
            .Member(nameof(global::KnightLane.Engine.GameTime.MaximumDeltaTime), "Longest game step one frame may advance; longer gaps are cut so fixed steps cannot pile up.")
            .Member(nameof(global::KnightLane.Engine.GameTime.FrameCount), "")
            .Member(nameof(global::KnightLane.Engine.GameTime.TargetFrameRate), "Frames per second the window backend aims at.")
            .Member(nameof(global::KnightLane.Engine.GameTime.TimeScale), "");

        surface.Type(typeof(global::KnightLane.Engine.Input.InputState), "The pointer and keys as the backend saw them this frame. Screen positions are pixels from the bottom-left corner, y up. Tests drive it directly.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetAxis), "The virtual axes: \"Mouse X\" and \"Mouse Y\" (this frame's pointer move, 0.1 per pixel) and \"Mouse ScrollWheel\" (0.1 per wheel notch); any other name is 0.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetMouseButton), "")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetMouseButtonDown), "")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetMouseButtonUp), "")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetButton), "The virtual button \"Fire1\": the primary pointer button.")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetButtonDown), "")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetKey), "")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.GetKeyDown), "")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.MousePosition), "Where the pointer is; setting it adds the move to MouseDelta (the first setting only places it).")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.MouseDelta), "Pixels the pointer moved this frame (y up).")
            .Member(nameof(global::KnightLane.Engine.Input.InputState.ScrollDelta), "Wheel notches turned this frame, away from the user positive.");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.Camera), "A camera: what the backend draws the scene from, and world↔screen conversions. Perspective by default; an orthographic camera (an interface camera) shows orthographicSize world units from the middle of the screen to its top edge.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.WorldToScreenPoint), "Screen pixels (bottom-left origin, y up) and the distance in front of the camera in z.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.WorldToScreenXY), "Vector3) in parts, for scripts that place many labels each frame: no vector value is made.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ScreenPointToRay), "The ray from the camera through a screen point (pixels, bottom-left origin).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ScreenToWorldPoint), "The world point under a screen point (pixels, bottom-left origin) at screen.Z world units in front of the camera: the inverse of Vector3).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.Main), "The current scene's main camera: the first enabled camera on an object tagged \"MainCamera\", else the first enabled camera.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.FieldOfView), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.Orthographic), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.OrthographicSize), "Half the height of what an orthographic camera shows, in world units.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.Aspect), "Width over height of the screen.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ScreenSize), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ViewMatrix), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Camera.ProjectionMatrix), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.fieldOfView), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.nearClipPlane), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.farClipPlane), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.backgroundColor), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.orthographic), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Camera.orthographicSize), "");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.Color), "An RGBA colour with channels from 0 to 1.")
            .Constructor("An RGBA colour with channels from 0 to 1.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Lerp), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.FromHex), "Reads \"#rrggbb\" or \"#rrggbbaa\".")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Equals), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Deconstruct), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Color.R), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Color.G), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Color.B), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Color.A), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.White), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Black), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Gray), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Red), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Green), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Blue), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Yellow), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Color.Clear), "");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.Renderer), "Draws a primitive mesh with the object's transform and a list of shared materials, one per sub-mesh. Shared materials are content that many renderers may use at once; Materials gives this renderer copies of its own. Enabled renderers belong to their scene's RenderSystem.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.Mesh), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.SortingOrder), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.sharedMaterial), "The first shared material; setting it replaces the first (or only) entry.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.SharedMaterial), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.SharedMaterials), "The shared materials in order; setting takes a copy of the list (the materials themselves stay shared).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.Material), "This renderer's own first material: the first read copies the shared ones so changes stay local.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.Materials), "This renderer's own materials: copies of the shared ones made on the first read.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.materials), "Same as Materials.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.mesh), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.sharedMaterials), "The shared materials; scene data may also name a single one as \"sharedMaterial\".")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Renderer.sortingOrder), "Order among renderers drawn in the same pass; higher draws later (on top).");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.MeshRenderer), "A renderer of a still mesh.")
            .Constructor("Creates one.");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.SkinnedMeshRenderer), "A renderer of a character's body: drawn like a mesh renderer, posed by the AnimationController above it.")
            .Constructor("Creates one.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SkinnedMeshRenderer.RootBone), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SkinnedMeshRenderer.rootBone), "The bone the mesh hangs from, when the model names one.");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.SpriteRenderer), "Draws a sprite in the world at the object's transform, tinted by color; the backend draws it.")
            .Constructor("Creates one.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SpriteRenderer.Sprite), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SpriteRenderer.Color), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SpriteRenderer.sprite), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.SpriteRenderer.color), "");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.Material), "How a surface is drawn: a shader (by name), a colour with alpha, a main texture with its offset, and named float properties such as \"_Intensity\". Materials are shared by reference; the copy constructor makes an independent one.")
            .Constructor("A material drawn with shader.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Material.GetFloat), "The float property, or 0 when it is not set.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Material.SetFloat), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Material.HasProperty), "Whether the material has the property: the colour, the main texture, or a float that was set.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.ShaderName), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.Shader), "The shader of ShaderName (null when the name is unknown); setting it sets the name.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.Color), "The colour, alpha included (0 transparent, 1 opaque).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.MainTexture), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.MainTextureOffset), "Where the main texture starts, in texture widths and heights (scrolls wrap around).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.Material.MainTextureScale), "How many times the main texture repeats across the surface.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Material.ColorProperty), "Property name of the colour, for String).")
            .Member(nameof(global::KnightLane.Engine.Rendering.Material.MainTextureProperty), "Property name of the main texture, for String).");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.Texture), "An image: its encoded file bytes and size; a backend uploads it when it first draws it.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Texture.Width), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Texture.Height), "");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.Sprite), "A rectangle of a texture with a pivot (0..1 of the rectangle).")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Sprite.Whole), "A sprite covering the whole texture with its pivot at the centre.")
            .Member(nameof(global::KnightLane.Engine.Rendering.Sprite.Texture), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Sprite.Rect), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.Sprite.Pivot), "");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.AnimationController), "Plays named actions (\"Idle\", \"Run\", \"Attack\", ...) on a character model. Each frame it advances the current action on game time and raises the events whose time has come to every IAnimationEventReceiver on its object and to AnimationEvent. Actions not listed in clips play as one-second actions; one that does not loop passes on to its next or to defaultAction. Backends draw the current action as a procedural pose (GetPoseMatrix). Removing the component stops it all.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.Play), "Starts action from its beginning.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.SetTrigger), "Plays the action named by the trigger (the trigger is kept as set until String)).")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.ResetTrigger), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.GetTrigger), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.HasAction), "Whether the action is listed in clips.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.GetPoseMatrix), "The pose of the current action as a transform in the controller's local space: a breathing sway for idle, a bob and forward lean for running, a lunge for attacks, a fall onto the side for dying.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.PoseOf), "The pose kind of an action name: by its leading word (\"Run\", \"Attack1\", \"Die\"...).")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.CurrentAction), "The action being played.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.ActionTime), "Seconds into the current action (for a looping action, into its current round).")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.NormalizedTime), "0 to 1 through the current action.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.Pose), "How the backend poses the current action.")
            .Member(nameof(global::KnightLane.Engine.Rendering.AnimationController.AnimationEvent), "Raised with the two strings of each animation event.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.AnimationController.defaultAction), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.AnimationController.clips), "");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.ParticleEffect), "A burst of particles from its object: count sparks fly out at speed and fade over duration seconds of game time (again and again when loop is set). The sparks are a function of time alone, so a backend draws them without any state of its own.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.Play), "Starts a burst now (from the beginning when one is running).")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.Stop), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.SparkOffset), "Offset of spark index from the effect's position at the current progress (a fixed spread of directions).")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.IsPlaying), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.Elapsed), "Seconds of game time since the last Play.")
            .Member(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.Progress), "Progress through the current burst, 0 to 1.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.playOnEnable), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.loop), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.duration), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.count), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.speed), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.size), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.gravity), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.ParticleEffect.color), "");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.TextMesh), "Text standing in the world at its object's position, facing the camera; the window draws it.")
            .Constructor("Creates one.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.Text), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.Color), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.text), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.fontSize), "With characterSize, the height of a line: fontSize × characterSize × 0.1 world units (times the object's scale).")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.characterSize), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.color), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.TextMesh.anchor), "");

        surface.Type(typeof(global::KnightLane.Engine.Navigation.NavAgent), "Walks its object over the scene's NavSurface: each fixed step it steers along its path with acceleration, turns toward where it goes at angularSpeed, slows to stop at stoppingDistance from the destination, and keeps radius apart from other agents. Without a surface the whole ground plane is walkable. Movement is on x and z; y is left as it is.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.SetDestination), "Plans a path to target and starts following it; false when no path can be made.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.CalculatePath), "Plans a path from the agent's position into result without following it; false when invalid.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.Warp), "Moves the agent to position at once; its path is dropped and it stands still.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.ResetPath), "Drops the path; the agent slows to a stop.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.Raycast), "Traces the straight line from the agent to target on the surface; true when it hits an edge.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.SamplePosition), "The walkable point nearest to source within maxDistance.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.Speed), "")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.AngularSpeed), "")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.Acceleration), "")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.StoppingDistance), "")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.Radius), "")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.IsStopped), "")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.Destination), "The point the agent is going to; setting it is Vector3).")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.Velocity), "The current velocity in world units per second.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.HasArrived), "Whether the agent has come to the end of its path (or to the back of a crowd standing there).")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.HasPath), "Whether the agent has a path to follow.")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.Path), "The path the agent follows (its own object: copy it to keep it).")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.PathStatus), "")
            .Member(nameof(global::KnightLane.Engine.Navigation.NavAgent.RemainingDistance), "Distance left along the path to its end; 0 without a path.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.speed), "Top speed in world units per second.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.angularSpeed), "Turning speed in degrees per second.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.acceleration), "Largest change of velocity in world units per second squared.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.stoppingDistance), "The agent stops this far from its destination.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.radius), "Half the room the agent takes: agents closer than the sum of their radii are pushed apart.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.isStopped), "A stopped agent stands still but keeps its path and destination.")
            .Writable(nameof(global::KnightLane.Engine.Navigation.NavAgent.updateRotation), "Whether the agent turns its object to face where it walks.");

        surface.Type(typeof(global::KnightLane.Engine.Physics.Collider), "A shape that ray and line casts can hit and that makes trigger contacts; its layer is its scene object's layer. Enabled colliders belong to their scene's PhysicsSystem.")
            .Member(nameof(global::KnightLane.Engine.Physics.Collider.GetBounds), "The world-space box around the shape.")
            .Member(nameof(global::KnightLane.Engine.Physics.Collider.Overlaps), "Whether this shape and other overlap now.")
            .Member(nameof(global::KnightLane.Engine.Physics.Collider.Raycast), "The distance along ray (direction of unit length) to the first point of the shape, if any.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Collider.IsTrigger), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.Collider.Center), "")
            .Member(nameof(global::KnightLane.Engine.Physics.Collider.Layer), "The layer the casts filter on.")
            .Member(nameof(global::KnightLane.Engine.Physics.Collider.AttachedRigidbody), "The rigid body this collider moves with: on its object or the nearest ancestor; null for a still collider.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Collider.isTrigger), "A trigger reports contacts but blocks nothing; casts still hit it.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Collider.center), "Offset of the shape's centre in the object's local space.");

        surface.Type(typeof(global::KnightLane.Engine.Physics.BoxCollider), "A box of size in the object's local space, turned and scaled with the object.")
            .Constructor("Creates one.")
            .Writable(nameof(global::KnightLane.Engine.Physics.BoxCollider.Size), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.BoxCollider.size), "");

        surface.Type(typeof(global::KnightLane.Engine.Physics.SphereCollider), "A sphere around center, its radius scaled by the object's largest scale.")
            .Constructor("Creates one.")
            .Writable(nameof(global::KnightLane.Engine.Physics.SphereCollider.Radius), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.SphereCollider.radius), "");

        surface.Type(typeof(global::KnightLane.Engine.Physics.CapsuleCollider), "A capsule: a cylinder of radius with round ends, height long from end to end along the local axis direction (0 x, 1 y, 2 z), scaled with the object.")
            .Constructor("Creates one.")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.Radius), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.Height), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.Direction), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.radius), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.height), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.CapsuleCollider.direction), "");

        surface.Type(typeof(global::KnightLane.Engine.Physics.Rigidbody), "Moves its object under gravity, forces and drag each fixed step, and rests on the ground: the top of the colliders on the \"Ground\" layer below it, or y = 0 when there are none. Its lowest point is the bottom of its own colliders (on its object and below), or its position when it has none. A kinematic body is not moved by the physics step but still makes trigger contacts.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Physics.Rigidbody.AddForce), "")
            .Member(nameof(global::KnightLane.Engine.Physics.Rigidbody.AddTorque), "Adds a turning force (radians per second squared per unit of mass for Force).")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.Mass), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.Drag), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.AngularDrag), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.UseGravity), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.IsKinematic), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.Velocity), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.AngularVelocity), "")
            .Member(nameof(global::KnightLane.Engine.Physics.Rigidbody.IsResting), "True while the body lies on the ground without moving.")
            .Member(nameof(global::KnightLane.Engine.Physics.Rigidbody.IsGrounded), "True while the body touches the ground.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.mass), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.drag), "Linear drag: the velocity loses this fraction per second.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.angularDrag), "Angular drag: the angular velocity loses this fraction per second.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.useGravity), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.isKinematic), "")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.velocity), "World units per second.")
            .Writable(nameof(global::KnightLane.Engine.Physics.Rigidbody.angularVelocity), "Radians per second about each world axis.");

        surface.Type(typeof(global::KnightLane.Engine.Physics.RaycastHit), "Where a cast met a collider.")
            .Constructor("Where a cast met a collider.")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Equals), "")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Deconstruct), "")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Collider), "")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Point), "")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Distance), "")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.Transform), "")
            .Member(nameof(global::KnightLane.Engine.Physics.RaycastHit.SceneObject), "");

        surface.Type(typeof(global::KnightLane.Engine.Physics.Physics), "Ray and line casts against the enabled colliders of a scene (its PhysicsSystem's set).")
            .Member(nameof(global::KnightLane.Engine.Physics.Physics.Raycast), "The nearest collider of the current scene on ray within maxDistance, on a layer of layerMask.")
            .Member(nameof(global::KnightLane.Engine.Physics.Physics.Linecast), "The collider nearest to start on the segment to end.")
            .Member(nameof(global::KnightLane.Engine.Physics.Physics.RaycastFromScreen), "A ray cast from camera through a screen point (pixels, bottom-left origin).")
            .Member(nameof(global::KnightLane.Engine.Physics.Physics.AllLayers), "The mask that selects every layer.");

        surface.Type(typeof(global::KnightLane.Engine.UI.Text), "A line or block of interface text; the backend measures and draws it.")
            .Constructor("Creates one.")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.Content), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.FontSize), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.SupportRichText), "")
            .Member(nameof(global::KnightLane.Engine.UI.Text.PreferredWidth), "The width the text needs at its font size on one line (markup not counted, tag sizes honoured).")
            .Member(nameof(global::KnightLane.Engine.UI.Text.PreferredHeight), "")
            .Member(nameof(global::KnightLane.Engine.UI.Text.PreferredSize), "The size the text needs, measured run by run with its scene's measure (the window's font, or a fixed metric headless).")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.text), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.fontSize), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.alignment), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Text.supportRichText), "Whether <b>, <i>, <color> and <size> tags are read as markup (see RichText).");

        surface.Type(typeof(global::KnightLane.Engine.UI.Image), "A filled interface rectangle, optionally showing a sprite; fillAmount crops it horizontally.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.UI.Image.GetModifiedMaterial), "The material used for drawing after any modifiers.")
            .Writable(nameof(global::KnightLane.Engine.UI.Image.Sprite), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Image.FillAmount), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Image.sprite), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Image.fillAmount), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Image.material), "");

        surface.Type(typeof(global::KnightLane.Engine.UI.Graphic), "An interface element that draws in its rectangle and can receive pointer hits.")
            .Member(nameof(global::KnightLane.Engine.UI.Graphic.SetColor), "The colour in parts, for scripts that fade many elements each frame: no colour value is made.")
            .Member(nameof(global::KnightLane.Engine.UI.Graphic.IsRaycastLocationValid), "Whether a pointer at the screen point hits this element; filters may refuse hits.")
            .Writable(nameof(global::KnightLane.Engine.UI.Graphic.Color), "")
            .Member(nameof(global::KnightLane.Engine.UI.Graphic.RectTransform), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Graphic.color), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Graphic.raycastTarget), "");

        surface.Type(typeof(global::KnightLane.Engine.UI.Button), "A clickable interface element: a press and release on it calls the click handlers in order.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.UI.Button.AddClickHandler), "")
            .Member(nameof(global::KnightLane.Engine.UI.Button.RemoveAllClickHandlers), "")
            .Member(nameof(global::KnightLane.Engine.UI.Button.Click), "Calls the handlers as a click would.")
            .Member(nameof(global::KnightLane.Engine.UI.Button.OnPointerClick), "")
            .Member(nameof(global::KnightLane.Engine.UI.Button.ClickHandlers), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Button.interactable), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Button.onClick), "Handlers from the scene data, added before any added in code.");

        surface.Type(typeof(global::KnightLane.Engine.UI.Slider), "A value between a minimum and a maximum, shown as a filled bar with an optional handle.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.UI.Slider.UpdateVisuals), "Shows the value: the fill's image is cropped to it and the handle placed at it along the slider's width.")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.MinValue), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.MaxValue), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.Value), "The value, kept within the bounds (and whole when wholeNumbers is set).")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.NormalizedValue), "The value as a fraction of the range, 0 to 1.")
            .Member(nameof(global::KnightLane.Engine.UI.Slider.ValueChanged), "Called with the new value when Value changes it.")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.minValue), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.maxValue), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.wholeNumbers), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.value), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.fillRect), "The bar filled from the left up to the value (its width follows the value).")
            .Writable(nameof(global::KnightLane.Engine.UI.Slider.handleRect), "The knob placed at the value.");

        surface.Type(typeof(global::KnightLane.Engine.UI.Canvas), "The root of an interface tree drawn over the scene; higher sorting orders draw on top. A canvas inside another draws with its parent unless it overrides the sorting, in which case it is a layer of its own placed by its own order.")
            .Constructor("Creates one.")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.SortingOrder), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.OverrideSorting), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.WorldCamera), "")
            .Member(nameof(global::KnightLane.Engine.UI.Canvas.IsLayer), "Whether this canvas is a drawing layer of its own: a top canvas, or a nested one that overrides the sorting.")
            .Member(nameof(global::KnightLane.Engine.UI.Canvas.Layer), "The layer this canvas draws in: itself when it is a layer, else the nearest layer above it.")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.sortingOrder), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.overrideSorting), "")
            .Writable(nameof(global::KnightLane.Engine.UI.Canvas.worldCamera), "The camera pointer events on this canvas report; none for a canvas drawn straight onto the screen.");

        surface.Type(typeof(global::KnightLane.Engine.Tweens.Tween), "A change of a value over game time, driven by the scene's TweenSystem. It waits its delay, takes its start value when it begins, then eases to its end value and calls its completion handlers. It is killed when its owner component or linked object is destroyed. A routine can yield it to wait until it is complete or killed.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.SetDelay), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.SetEase), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.SetOwner), "Kills the tween when owner is destroyed.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.SetLink), "Kills the tween when target is destroyed.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.OnComplete), "Adds a handler called once when the tween reaches its end (also through Complete), not when it is killed.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Pause), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Play), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Complete), "Jumps to the end value now and calls the completion handlers; nothing when already complete or killed.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Kill), "Stops the tween where it is; with complete it first jumps to the end as Complete does.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Duration), "Seconds from the start value to the end value, the delay not included.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Delay), "Seconds of game time waited before the tween begins.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Ease), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Owner), "The component whose destruction kills the tween.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Link), "The object whose destruction kills the tween (the object whose value it changes).")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Elapsed), "Seconds this tween has run, its delay included.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.IsComplete), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.IsKilled), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.IsPaused), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.IsActive), "Neither complete nor killed.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.IsPlaying), "Past its delay and still active.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Tween.Parent), "The sequence this tween plays in, if any; a sequence drives its tweens itself.");

        surface.Type(typeof(global::KnightLane.Engine.Tweens.Tweener<>), "A tween of one value, read and written through accessors and blended by an interpolation.")
            .Member("From", "Starts from value instead of the target's value when the tween begins.")
            .Member("StartValue", "The value when the tween began (after its delay), or the one given to From(`0).")
            .Member("EndValue", "");

        surface.Type(typeof(global::KnightLane.Engine.Tweens.Sequence), "Tweens, pauses and callbacks on one time line: appended ones play one after the other, joined ones with the last appended. Time left over when one ends carries into the next in the same frame, so a chain ends exactly at the sum of its parts. Eases of the sequence itself are not used.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.Append), "Plays tween after everything added so far.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.Join), "Plays tween together with the last appended or inserted one.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.Insert), "Plays tweenat seconds after the sequence begins.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.AppendInterval), "Waits seconds after everything added so far.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.AppendCallback), "Calls callback once everything added so far has played.")
            .Member(nameof(global::KnightLane.Engine.Tweens.Sequence.Count), "");

        surface.Type(typeof(global::KnightLane.Engine.Tweens.TransformTweens), "Tweens of a transform's scale, position and rotation and of an interface rectangle's anchored position, linked to the transform's object.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.ScaleTo), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.MoveTo), "World position to endValue.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.LocalMoveTo), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.RotateTo), "World rotation to the Euler angles (degrees), the short way.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.LocalRotateTo), "Local rotation to the Euler angles (degrees), the short way.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.AnchorPosTo), "Anchored position of an interface rectangle.")
            .Member(nameof(global::KnightLane.Engine.Tweens.TransformTweens.AnchorPosYTo), "The y of an interface rectangle's anchored position, x left as it is.");

        surface.Type(typeof(global::KnightLane.Engine.Tweens.InterfaceTweens), "Tweens of interface elements (colour, alpha, slider value, typed text), linked to the element's object.")
            .Member(nameof(global::KnightLane.Engine.Tweens.InterfaceTweens.FadeTo), "The alpha of the element's colour (text or image), the other channels kept.")
            .Member(nameof(global::KnightLane.Engine.Tweens.InterfaceTweens.ColorTo), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.InterfaceTweens.ValueTo), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.InterfaceTweens.TypeText), "Types content into the text from empty, one shown character at a time; rich-text tags appear whole and are never cut. A byte string from a script that holds UTF-8 is typed by its characters, not its bytes, so a multi-byte character never shows half made.");

        surface.Type(typeof(global::KnightLane.Engine.Tweens.MaterialTweens), "Tweens of a material's colour, alpha, main-texture offset and float properties. A material is not in a scene, so each takes the object that draws with it: the tween runs in that object's scene and dies with it.")
            .Member(nameof(global::KnightLane.Engine.Tweens.MaterialTweens.FadeTo), "The alpha of the material's colour, the other channels kept.")
            .Member(nameof(global::KnightLane.Engine.Tweens.MaterialTweens.ColorTo), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.MaterialTweens.OffsetTo), "")
            .Member(nameof(global::KnightLane.Engine.Tweens.MaterialTweens.OffsetXTo), "The x of the main-texture offset, y kept.")
            .Member(nameof(global::KnightLane.Engine.Tweens.MaterialTweens.FloatTo), "A named float property.");

        surface.Type(typeof(global::KnightLane.Engine.Tweens.AudioTweens), "Tweens of an audio source's volume, linked to the source's object.")
            .Member(nameof(global::KnightLane.Engine.Tweens.AudioTweens.VolumeTo), "");

        surface.Type(typeof(global::KnightLane.Engine.Logging.Log), "The engine's log: debug, information, warning and error lines to the configured providers and sinks. Entries over 8 KB are cut and a line repeated at once (an error every frame) is collapsed before it reaches the providers; the sinks see every line as it came.")
            .Member(nameof(global::KnightLane.Engine.Logging.Log.Debug), "Chatter worth having only when looking into a fault (per-move or per-message lines).")
            .Member(nameof(global::KnightLane.Engine.Logging.Log.Info), "")
            .Member(nameof(global::KnightLane.Engine.Logging.Log.Warning), "")
            .Member(nameof(global::KnightLane.Engine.Logging.Log.Error), "")
            .Member(nameof(global::KnightLane.Engine.Logging.Log.DebugEnabled), "Whether a debug line would go anywhere (a provider or a sink), so that callers can skip making one.");

        surface.Type(typeof(global::KnightLane.Engine.Services.PlatformInfo), "Who the program says it runs as: the platform name (a setting may choose another identity, such as \"Android\") and a stable device id that never reveals the machine's own identifier.")
            .Member(nameof(global::KnightLane.Engine.Services.PlatformInfo.Quit), "Ends the program at the end of the current frame.")
            .Member(nameof(global::KnightLane.Engine.Services.PlatformInfo.PlatformName), "The running platform's name: \"Windows\", \"OSX\", \"Linux\", \"IOS\", \"Android\", or the override.")
            .Member(nameof(global::KnightLane.Engine.Services.PlatformInfo.QuitRequested), "Whether the current scene's game asked to end; the runner watches it.");

        surface.Type(typeof(global::KnightLane.Engine.Services.RandomSource), "The engine's seedable uniform random source (xoshiro128**): the same seed gives the same draws on every run and machine, so a battle can be replayed. Bounds are inclusive.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Services.RandomSource.Range), "A float in [min, max], both ends included.")
            .Member(nameof(global::KnightLane.Engine.Services.RandomSource.NextUInt), "The next raw 32-bit draw.")
            .Member(nameof(global::KnightLane.Engine.Services.RandomSource.CurrentSeed), "The seed the sequence last started from.")
            .Member(nameof(global::KnightLane.Engine.Services.RandomSource.Value), "A float in [0, 1].");

        surface.Type(typeof(global::KnightLane.Engine.Net.RetryBackoff), "Exponential back-off with jitter for retried requests: the wait before retry n is min(CapSeconds, FirstSeconds × 2^(n−1)), scaled by a random factor from 0.75 to 1 (so clients that failed together do not come back together), and the attempts stop after MaxAttempts.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Net.RetryBackoff.GivesUp), "True once failures attempts have failed and no retry follows.")
            .Member(nameof(global::KnightLane.Engine.Net.RetryBackoff.Delay), "The wait in seconds before retry number retry (1 for the first), with jitter drawn from random.")
            .Member(nameof(global::KnightLane.Engine.Net.RetryBackoff.FirstSeconds), "The wait before the first retry, in seconds.")
            .Member(nameof(global::KnightLane.Engine.Net.RetryBackoff.CapSeconds), "The longest wait between two attempts, in seconds.")
            .Member(nameof(global::KnightLane.Engine.Net.RetryBackoff.MaxAttempts), "Attempts in all, the first included; after that many failures the caller gives up.");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.DestructibleModel), "A model that takes damage and crumbles when its life is gone (a base, a statue): once broken, its renderers stop drawing whole and a backend draws their pieces falling apart over crumbleSeconds of game time.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.ApplyDamage), "Takes amount from the life (amounts that are not positive numbers change nothing); crumbles at 0.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.Life), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.MaxLife), "The life the model had when it joined the scene.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.IsBroken), "")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.CrumbleProgress), "0 while whole, rising to 1 as it crumbles.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.BrokenRenderers), "The renderers that broke, drawn as pieces.")
            .Member(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.Broken), "Raised once, when the life reaches 0.")
            .Writable(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.life), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.crumbleSeconds), "")
            .Writable(nameof(global::KnightLane.Engine.Rendering.DestructibleModel.pieces), "How many pieces each renderer breaks into along each axis.");

        surface.Type(typeof(global::KnightLane.Engine.Audio.AudioSource), "A place sound comes from: its clip (the main voice, started by Play), and one-shots that overlap it and each other. Positional by spatialBlend: 0 plain, 1 fully placed in the world relative to the listener (the main camera). It sounds only while enabled in an active object.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.Play), "Plays clip from its start, restarting it when it plays already.")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.PlayOneShot), "Plays oneShotClip once beside whatever plays, at volumeScale of the source's volume.")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.Stop), "Stops the main voice and every one-shot.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.Clip), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.Loop), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.Volume), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.Priority), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.MaxDistance), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.RolloffMode), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.SpatialBlend), "")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.isPlaying), "Whether the main voice is playing (one-shots not counted).")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.IsPlaying), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.time), "Seconds into the main voice's clip; 0 when it is not playing.")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.MainVoice), "The main voice while it plays.")
            .Member(nameof(global::KnightLane.Engine.Audio.AudioSource.OneShots), "One-shots still sounding, oldest first.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.clip), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.loop), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.volume), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.priority), "0 the most important, 256 the least.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.minDistance), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.maxDistance), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.rolloffMode), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.spatialBlend), "0 plain (no distance or side), 1 fully positional.")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.mute), "")
            .Writable(nameof(global::KnightLane.Engine.Audio.AudioSource.playOnAwake), "");

        surface.Type(typeof(global::KnightLane.Engine.Content.AudioClip), "A sound file of the content.")
            .Constructor("Creates one.")
            .Member(nameof(global::KnightLane.Engine.Content.AudioClip.Path), "Where the clip was read from, or its name inside a bundle.")
            .Member(nameof(global::KnightLane.Engine.Content.AudioClip.Bytes), "")
            .Member(nameof(global::KnightLane.Engine.Content.AudioClip.Length), "Seconds of sound read from the file's header; 0 when it cannot be read.")
            .Member(nameof(global::KnightLane.Engine.Content.AudioClip.Format), "\"wav\" or \"ogg\" from the file's first bytes, else the path's extension.")
            .Member(nameof(global::KnightLane.Engine.Content.AudioClip.BackendHandle), "The backend's handle once loaded.");

        surface.Type(typeof(global::KnightLane.Engine.Input.Key), "The keys the game reads.");

        surface.Type(typeof(global::KnightLane.Engine.Tweens.Ease), "The curve a tween follows from its start value to its end value.");

        surface.Type(typeof(global::KnightLane.Engine.UI.TextAnchor), "Where text sits in its rectangle.");

        surface.Type(typeof(global::KnightLane.Engine.Physics.ForceMode), "How ForceMode) reads its vector.");

        surface.Type(typeof(global::KnightLane.Engine.Navigation.NavPathStatus), "How far a calculated path gets.");

        surface.Type(typeof(global::KnightLane.Engine.Audio.AudioRolloffMode), "How a positional sound fades with distance from the listener.");

        surface.Type(typeof(global::KnightLane.Engine.UI.FitMode), "How a content-size fitter sizes one axis of its rectangle.");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.AnimationPose), "The kind of procedural motion a backend gives an action.");

        surface.Type(typeof(global::KnightLane.Engine.Rendering.PrimitiveMesh), "The meshes the backends can draw: unit-sized shapes centred on the object.");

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

        surface.Type(typeof(global::System.Numerics.Quaternion), "A rotation.")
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

        surface.Type(typeof(global::System.Math), "Number functions.")
            .Member(nameof(global::System.Math.Abs), "The absolute value.")
            .Member(nameof(global::System.Math.Max), "The larger of two numbers.")
            .Member(nameof(global::System.Math.Min), "The smaller of two numbers.")
            .Member(nameof(global::System.Math.Clamp), "A number held between a least and a greatest value.")
            .Member(nameof(global::System.Math.Floor), "The largest whole number not above the number.")
            .Member(nameof(global::System.Math.Ceiling), "The smallest whole number not below the number.")
            .Member(nameof(global::System.Math.Round), "The nearest whole number.")
            .Member(nameof(global::System.Math.Sqrt), "The square root.")
            .Member(nameof(global::System.Math.Sin), "The sine of an angle in radians.")
            .Member(nameof(global::System.Math.Cos), "The cosine of an angle in radians.")
            .Member(nameof(global::System.Math.Atan2), "The angle in radians of the point (x, y), given as (y, x).")
            .Member(nameof(global::System.Math.Sign), "-1, 0 or 1 by the number's sign.")
            .Member(nameof(global::System.Math.PI), "The ratio of a circle's circumference to its diameter.");
    }
}
