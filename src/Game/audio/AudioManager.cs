/*
 * Loads the sound table into a dictionary of clips and plays them by name. The first read of
 * Instance finds or creates the manager; OnAwake then completes the three sources, applies saved
 * volumes, loads the clips and starts the game music. The named F_Play methods are thin wrappers
 * that pass a table key to F_Play_BGM or F_Play_SFX, which look it up through F_找.
 */
using Trova.Platform;
using Zarn;

namespace Trova.Game;

/// <summary>
/// Plays every sound by name from the sound table: music, interface sounds and game sounds on three sources.
/// A missing name writes one error line and plays nothing.
/// </summary>
public partial class AudioManager : Zarn_MonoSingleton<AudioManager>
{
    public const string _常量_Prefab = "AudioManager";
    /// <summary>
    /// GameStore keys of the saved volumes; whatever saves the sliders must use the same text, or
    /// OnAwake finds nothing to restore.
    /// </summary>
    public const string _Key_音乐音量 = "_Slider_音乐";
    public const string _Key_音效音量 = "_Slider_音效";

    /// <summary>
    /// May be filled by the template; OnAwake creates whichever source is still null.
    /// </summary>
    public AudioSource _AudioS_BGM;
    public AudioSource _AudioS_UISFX;
    public AudioSource _AudioS_SFX;
    /// <summary>
    /// Filled in OnAwake; a sound whose file did not load is absent, just like an unknown name.
    /// </summary>
    public Dictionary<string, AudioClip> _Dict_Name_AudioC = new();

    /// <summary>The manager; the first read builds it from the "AudioManager" template with its three sources.</summary>
    public static new AudioManager Instance
    {
        // Hides the inherited accessor, so the template is used only when the read goes through
        // AudioManager.Instance and not through the generic base type.
        get
        {
            if (Exists) return Zarn_MonoSingleton<AudioManager>.Instance;
            // A manager already in the scene is looked for first, so that the template does not
            // add a second one.
            var found = Engine.Current.FindFirst<AudioManager>();
            if (found == null && Engine.Current.Templates.Has(_常量_Prefab)) Engine.Current.Templates.Create(_常量_Prefab);
            return Zarn_MonoSingleton<AudioManager>.Instance;
        }
    }

    /// <summary>
    /// Reports full volume while the source does not exist yet.
    /// </summary>
    public float _音乐音量 => _AudioS_BGM != null ? _AudioS_BGM.Volume : 1;
    public float _音效音量 => _AudioS_SFX != null ? _AudioS_SFX.Volume : 1;

    /// <summary>Music volume 0..1 (the pause panel's music slider).</summary>
    public void F_设置音乐音量(float v) { if (_AudioS_BGM != null) _AudioS_BGM.Volume = v; }

    /// <summary>Effect volume 0..1 for both interface and game sounds (the pause panel's effect slider).</summary>
    public void F_设置音效音量(float v)
    {
        // Each source is checked separately because a volume may be set before OnAwake has created
        // them.
        if (_AudioS_UISFX != null) _AudioS_UISFX.Volume = v;
        if (_AudioS_SFX != null) _AudioS_SFX.Volume = v;
    }

    protected override void OnAwake()
    {
        _Dict_Name_AudioC = new Dictionary<string, AudioClip>();
        // Built without the template (a generic singleton access): give it its sources anyway.
        _AudioS_BGM ??= F_新音源("BGM", true);
        // Keeps a source the template supplied and builds one only when the field is null.
        _AudioS_UISFX ??= F_新音源("UISFX", false);
        _AudioS_SFX ??= F_新音源("SFX", false);
        // Music and interface sounds are exempt from the global pause; _AudioS_SFX is left with
        // its own setting.
        _AudioS_BGM.IgnoreGlobalPause = true;
        _AudioS_UISFX.IgnoreGlobalPause = true;
        // Saved slider values win over the template's levels.
        if (GameStore.HasKey(_Key_音乐音量)) F_设置音乐音量(GameStore.GetFloat(_Key_音乐音量, 1));
        // HasKey is tested first, so with nothing saved the source keeps its level instead of
        // being set to the fallback of 1.
        if (GameStore.HasKey(_Key_音效音量)) F_设置音效音量(GameStore.GetFloat(_Key_音效音量, 1));

        var table = DataManager.Instance._SOData_Audio;
        // Without a table the dictionary stays empty, and each later play call logs an error.
        if (table?._Dict_Audio != null)
            foreach (var kv in table._Dict_Audio)
            {
                if (kv.Key == null || kv.Value == null) continue;
                var clip = AudioClips.Load(F_文件名(kv.Value._音效));
                // A clip that failed to load is left out, so the failure shows up as an error line
                // when the name is played.
                if (clip != null) _Dict_Name_AudioC[kv.Key] = clip;
            }
        // Must come last: the lookup needs the loaded clips, and the saved volume should apply
        // from the first note.
        F_Play_BGM_游戏BGM();
    }

    AudioSource F_新音源(string name, bool loop)
    {
        // Made a child of the manager's transform; "BGM" gives an object called AudioS_BGM.
        var o = new SceneObject("AudioS_" + name, Transform);
        var s = o.AddComponent<AudioSource>();
        s.Loop = loop;
        return s;
    }

    static string F_文件名(string file)
    {
        if (string.IsNullOrEmpty(file)) return null;
        // Removes one .wav ending in any letter case: "hit.WAV" becomes "hit", while "hit.ogg"
        // stays whole.
        return file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? file[..^4] : file;
    }

    bool F_找(string name, out AudioClip clip)
    {
        clip = null;
        // The null test on name comes first because a Dictionary lookup throws on a null key.
        return name != null && _Dict_Name_AudioC.TryGetValue(name, out clip) && clip != null;
    }

    public void F_Play_BGM(string audioName)
    {
        // Returns before Stop, so an unknown name leaves the current music playing.
        if (!F_找(audioName, out var clip)) { Log.Error($"没有BGM>>{audioName}"); return; }
        _AudioS_BGM.Stop();
        _AudioS_BGM.Clip = clip;
        _AudioS_BGM.Play();
    }

    public void F_Play_SFX(string audioName) => F_Play_SFX(audioName, 1f);

    public void F_Play_SFX(string audioName, float 音量)
    {
        if (!F_找(audioName, out var clip)) { Log.Error($"没有音效>>{audioName}"); return; }
        _AudioS_SFX.PlayOneShot(clip, 音量);
    }

    public void F_Play_UISFX(string audioName)
    {
        if (!F_找(audioName, out var clip)) { Log.Error($"没有音效>>{audioName}"); return; }
        // Goes to the interface source, which ignores the global pause, so menu sounds are heard
        // while the game is paused.
        _AudioS_UISFX.PlayOneShot(clip, 1f);
    }

    /// <summary>A sound on its own short-lived object, removed after the clip's length in game time.</summary>
    public AudioSource PlayClipAtPoint(string audioName, float volume)
    {
        if (!F_找(audioName, out var clip)) { Log.Error($"没有音效>>{audioName}"); return null; }
        // Has no parent, so the sound does not depend on the object that asked for it.
        var o = new SceneObject("One shot audio");
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.SpatialBlend = 0;
        // The caller's volume is used as it is; _音效音量 is not mixed in.
        s.Volume = volume;
        s.Play();
        // The delay runs in game time, so the length is scaled by the speed at the start: a
        // 2-second clip at half speed waits 1 game second, which is 2 real ones. The 0.01 floor
        // keeps the delay above zero when time stands still.
        SceneObject.Destroy(o, clip.Duration * MathF.Max(Clock.TimeScale, 0.01f));
        return s;
    }

    /// <summary>
    /// The text here and in the wrappers below must match a key of the sound table exactly, or the
    /// call only logs an error.
    /// </summary>
    public void F_Play_BGM_游戏BGM() => F_Play_BGM("游戏BGM");
    public void F_Play_BGM_奶龙() => F_Play_BGM("奶龙_BGM");
    public void F_Play_SFX_玩家_死亡() => F_Play_SFX("死亡");
    public void F_Play_SFX_小怪通用射箭() => F_Play_SFX("小怪通用射箭");
    public void F_Play_SFX_小怪通用近战攻击() => F_Play_SFX("小怪通用近战攻击");
    public void F_Play_SFX_赵大_挥棍轻击() => F_Play_SFX("赵大_挥棍轻击");
    public void F_Play_SFX_赵大_挥棍重击() => F_Play_SFX("赵大_挥棍重击");
    public void F_Play_SFX_赵大闪避音效() => F_Play_SFX("赵大闪避音效");
    public void F_Play_SFX_京娘_挥剑第一段() => F_Play_SFX("京娘_挥剑第一段");
    public void F_Play_SFX_京娘_挥剑第二段() => F_Play_SFX("京娘_挥剑第二段");
    public void F_Play_SFX_奶龙大笑攻击() => F_Play_SFX("奶龙大笑攻击");
    public void F_Play_SFX_奶龙挥拳攻击第一段() => F_Play_SFX("奶龙挥拳攻击第一段");
    public void F_Play_SFX_奶龙挥拳攻击第二段() => F_Play_SFX("奶龙挥拳攻击第二段");
    public void F_Play_SFX_奶龙喷火攻击() => F_Play_SFX("奶龙喷火攻击");
    public void F_Play_SFX_激光音效_小游戏() => F_Play_SFX("激光音效_小游戏");
    public void F_Play_SFX_将食材放入锅中时音效() => F_Play_SFX("将食材放入锅中时音效");
    public void F_Play_SFX_烹饪音效_QTE时() => F_Play_SFX("烹饪音效_QTE时");
    public void F_Play_SFX_QTE成功且烹饪出开封菜时() => F_Play_SFX("QTE成功且烹饪出开封菜时");
    public void F_Play_SFX_QTE成功但烹饪出神秘炖菜时() => F_Play_SFX("QTE成功但烹饪出神秘炖菜时");
    public void F_Play_SFX_打开秘籍和关闭秘籍时音效() => F_Play_SFX("打开秘籍和关闭秘籍时音效");
    public void F_Play_SFX_赵大盔甲形态时重击砸地音效() => F_Play_SFX("赵大盔甲形态时重击砸地音效");
    public void F_Play_SFX_赵大盔甲形态时跃起重击砸地音效() => F_Play_SFX("赵大盔甲形态时跃起重击砸地音效");
    public void F_Play_SFX_铠甲合体() => F_Play_SFX("铠甲合体");
    public void F_Play_SFX_小妖死亡() => F_Play_SFX("小妖死亡");
    /// <summary>
    /// The key differs from the method name, as in F_Play_SFX_玩家_力竭, so search the table for the
    /// quoted text.
    /// </summary>
    public void F_Play_SFX_命中音效_1() => F_Play_SFX("石鼓轻击");
    public void F_Play_SFX_命中音效_2() => F_Play_SFX("石鼓重击");
    public void F_Play_SFX_玩家_力竭() => F_Play_SFX("错误");

    // Extra cues of a finished game: being hit, eating, a reflected shot.
    public void F_Play_SFX_玩家_受击() => F_Play_SFX("玩家受击");
    public void F_Play_SFX_吃东西() => F_Play_SFX("吃东西");
    public void F_Play_SFX_弹道反弹() => F_Play_SFX("弹道反弹");
}
