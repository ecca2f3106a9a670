using Torvo.Engine;

namespace Torvo.Game.Presentation;

/// <summary>
/// Fades the sound source on its object over one second, then removes itself; a fade down stops the source at its end.
/// </summary>
public sealed class VolumeChange : MonoBehaviour
{
    public AudioSource? myAudio;
    /// <summary>Seconds since the fade started.</summary>
    public float cnt;
    public float from, to;
    /// <summary>Fading in.</summary>
    public bool up;
    bool _running;

    public void Lunch(bool upV, float upVol)
    {
        myAudio = GetComponent<AudioSource>();
        from = myAudio ? myAudio!.volume : 0f;
        cnt = 0f;
        up = upV;
        to = upV ? upVol : 0f;
        _running = true;
    }

    public override void Update()
    {
        if (!_running) return;
        if (!myAudio)
        {
            Destroy(this);
            return;
        }
        cnt += Time.deltaTime;
        float v = from + (to - from) * Math.Clamp(cnt, 0f, 1f);
        myAudio!.volume = v;
        if (MathF.Abs(v - to) < 0.005f)
        {
            myAudio.volume = to;
            if (!up) myAudio.Stop();
            _running = false;
            Destroy(this);
        }
    }
}
