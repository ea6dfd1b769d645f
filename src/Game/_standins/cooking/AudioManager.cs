/*
 * Cooking sound calls whose bodies do nothing; PlayClipAtPoint returns null, so a caller must
 * check the result before using it.
 */
using Trova.Platform;
using Zarn;

namespace Trova.Game;

public partial class AudioManager : Zarn_MonoSingleton<AudioManager>
{
    public AudioSource PlayClipAtPoint(string audioName, float volume) => null;
    public void F_Play_SFX_将食材放入锅中时音效() { }
    public void F_Play_SFX_QTE成功且烹饪出开封菜时() { }
    public void F_Play_SFX_QTE成功但烹饪出神秘炖菜时() { }
    public void F_Play_SFX_打开秘籍和关闭秘籍时音效() { }
}
