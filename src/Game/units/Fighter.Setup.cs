using KnightLane.Engine;

/// <summary>Setup of a unit when it is first enabled, and its per-frame upkeep.</summary>
public partial class Fighter
{
    /// <summary>
    /// Setup: the name; for a base its enemy tag and nothing more; otherwise the target-rule defaults, the agent's
    /// configuration, the model's markers and bones, its two material sets and the spawn warp.
    /// </summary>
    protected override void Start()
    {
        _name = SceneObject.Name;
        if (_name == "Goal1")
        {
            attackTag = "Enemy";
            return;
        }

        if (_name == "Goal2")
        {
            attackTag = "Knight";
            return;
        }

        spread = false;
        maxAlliesPerEnemy = 1;
        SetUpAgent();
        SwitchOffEffects();
        Transform t = Transform;
        bowEffect = t.Find("character/boweffect");
        shadowObj = t.Find("shadow")?.SceneObject;
        selectedObj = t.Find("selected")?.SceneObject;
        FindArmature();
        BuildMaterialSets();
        ChangeToOrigin();
        CaptureAgentSpeeds();
    }

    /// <summary>The first active "character/armature_0..3" gives the bones; the markers move under its "ReferenceMesh".</summary>
    private void FindArmature()
    {
        for (int i = 0; i < 4; i++)
        {
            Transform? armature = Transform.Find("character/armature_" + i);
            if (armature is null || !armature.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            hipRoot = armature.Find("Armature") ?? armature.Find("Armature.001");
            hipTrans = hipRoot?.Find("Hip");
            headTrans = hipRoot?.Find("Hip/Spine/Chest/Neck");
            eqBackTrans = hipRoot?.Find("Hip/Spine/Chest/EQ_Back");
            if (armature.Find("ReferenceMesh") is { } reference)
            {
                shadowObj?.Transform.SetParent(reference, true);
                selectedObj?.Transform.SetParent(reference, true);
            }

            return;
        }
    }

    /// <summary>Per frame: stuck arrows go while the unit has 0 lives; with an engagement range, the marker, camera and grid upkeep.</summary>
    protected override void Update()
    {
        if (lives == 0 && ArrowList.Count > 0)
        {
            foreach (SceneObject arrow in ArrowList)
            {
                Scene.Destroy(arrow);
            }

            ArrowList.Clear();
        }

        if (eyeMinRange != 0)
        {
            UpdatePostion();
        }
    }

    /// <summary>The selected unit pulls the camera along x between its markers; the ring or the shadow is pinned to the ground; the unit is filed on the grid.</summary>
    public void UpdatePostion()
    {
        if (lives < 1)
        {
            return;
        }

        System.Numerics.Vector3 p = Transform.Position;
        SceneObject? marker = shadowObj;
        if (isSelected)
        {
            marker = selectedObj;
            if (CameraController.Instance is { } camera)
            {
                float x = p.X;
                if (EngineObject.IsAlive(camera.leftBottomObj) && EngineObject.IsAlive(camera.rightTopObj))
                {
                    x = MathF.Min(MathF.Max(x, camera.leftBottomObj!.Transform.Position.X), camera.rightTopObj!.Transform.Position.X);
                }

                camera.SetPosX(x);
            }
        }

        if (EngineObject.IsAlive(marker))
        {
            System.Numerics.Vector3 m = marker!.Transform.Position;
            marker.Transform.Position = new System.Numerics.Vector3(m.X, 0.01f, m.Z);
        }

        GameManager.Instance?.MapData?._mapGrid?.MoveObject((int)p.X, (int)p.Z, this);
    }
}
