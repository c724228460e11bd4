using System.Numerics;
using Vorn.Engine;

namespace Battle;

// The presentation orders' timeline data. An order without behaviour of its own yet answers as the base does:
// it starts, ends on its first update, and the timeline goes on.

/// <summary>Camera moves to and zooms on the acting unit or its target.</summary>
public class FocusCameraOrder : Order
{
    /// <summary>Only its y is read: the height above the subject.</summary>
    public Vector2 m_pos;
    public bool m_side;
    public float m_time;
    public float m_zoom;
}

/// <summary>Camera back to the centre.</summary>
public class ResetCameraOrder : Order
{
    public float m_time;
}

/// <summary>Camera shake.</summary>
public class ShakeCameraOrder : Order
{
    public float m_cooltime;
    public float m_power;
    public float m_time;
}

/// <summary>Camera zoom, as a multiple of the size the camera was fitted to.</summary>
public class ZoomCameraOrder : Order
{
    public float m_time;
    public float m_zoom;
}

/// <summary>Screen fade out to (or in from) a colour.</summary>
public class FadeOrder : Order
{
    public bool m_inout;
    public Color m_color;
    public float m_time;
}

/// <summary>The unit's spell-cast line typed into the speech panel beside it.</summary>
public class PlayCastOrder : Order
{
    public float m_time = 0.05f;
    public int m_vcid;
    public float m_yup;
}

/// <summary>Hides the speech panel.</summary>
public class StopCastOrder : Order
{
}

/// <summary>Loads the spell-card name cut-in's art.</summary>
public class LoadSpellNameOrder : Order
{
}

/// <summary>Plays the spell-card name cut-in.</summary>
public class ShowSpellNameOrder : Order
{
}

/// <summary>Loads the acting unit's full-body model.</summary>
public class LoadGameUnitOrder : Order
{
}

/// <summary>Slides the full-body model in.</summary>
public class ShowGameUnitOrder : Order
{
    public float m_scl;
    public Vector3 m_pos;
    public float m_time;
}

/// <summary>Slides the full-body model out.</summary>
public class HideGameUnitOrder : Order
{
    public float m_time;
}

/// <summary>Drifts the full-body model.</summary>
public class FlowGameUnitOrder : Order
{
    /// <summary>Units per second.</summary>
    public float m_move;
    public float m_time;
}

/// <summary>Preloads a unit effect.</summary>
public class LoadParticleOrder : Order
{
    public int m_pid;
    public int m_uid;
}

/// <summary>Plays a unit effect on the acting unit, its target, or a whole side.</summary>
public class PlayParticleOrder : Order
{
    public bool m_all;
    public bool m_bias;
    public int m_pid;
    public bool m_rot;
    public bool m_side;
    public int m_uid;
}

/// <summary>Plays a skeletal animation; the cast motions bring and take away the magic circle.</summary>
public class PlaySkeletalOrder : Order
{
    public bool m_all;
    public bool m_loop;
    public string m_name = "";
    public bool m_side;
}

/// <summary>Preloads a voice line of the acting unit.</summary>
public class LoadVoiceOrder : Order
{
    /// <summary>The line's name, part of the voice file's path.</summary>
    [TimelinePath]
    public string m_name = "";
}

/// <summary>Plays a voice line of the acting unit.</summary>
public class PlayVoiceOrder : Order
{
    /// <summary>The line's name, part of the voice file's path.</summary>
    [TimelinePath]
    public string m_name = "";
}

/// <summary>Preloads a sound effect without playing it.</summary>
public class LoadSEOrder : Order
{
    [TimelinePath]
    public string m_path = "";
}

/// <summary>Plays a sound effect.</summary>
public class PlaySEOrder : Order
{
    [TimelinePath]
    public string m_path = "";
}

/// <summary>Starts a looping environment sound.</summary>
public class PlayEnvOrder : Order
{
    public int m_envid;
}

/// <summary>Stops the environment sound.</summary>
public class StopEnvOrder : Order
{
}
