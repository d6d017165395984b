"""Writes the campaign's level files (acts 1-5, keeping act1_level1 and act1_level2) and the act list."""
import json, random, sys, os
HERE=os.path.dirname(os.path.abspath(__file__))
C=os.path.join(HERE,'..','..','content')+'/'
TUNE=os.path.join(HERE,'tune.json')
tune=json.load(open(TUNE)) if os.path.exists(TUNE) else {}

ALL_ORIG=["gun","piercer","frost","boomerang","bouncer","laser","rocket","cutter","lance","hangar"]
W_K={'green':1.0,'yellow':0.8,'cyan':0.6,'blue':0.5,'mite':1.7,'red':0.33,'violet':0.33,'amber':0.3,'phantom':0.35,'magenta':0.24,'black':0.24,'brood':0.18,'juggernaut':0.13}
NAMES={'green':'Green Crawlers','yellow':'Yellow Darters','cyan':'Cyan Streaks','blue':'Blue Wardens','mite':'Teal Mites','red':'Red Splitters','violet':'Violet Aegis','amber':'Amber Carapaces','phantom':'Pale Phantoms','magenta':'Magenta Bastions','black':'Black Bulwarks','brood':'Brood Mothers','juggernaut':'Lime Juggernauts'}
KIND_HINT={
 'mite':"Teal Mites come in swarms: towers that hit many at once (Boomerang Post, Flame Ring, Laser Emitter) clear them fastest.",
 'amber':"Amber Carapaces shrug off needles and lasers but crack under plain rounds: keep Gun Turrets on them.",
 'brood':"A Brood Mother bursts into a Red Splitter, which bursts again: build a second line further down the path.",
 'phantom':"Pale Phantoms hide behind a shield and shrug off bombs: mount Central Vision, and lasers burn them twice as fast.",
 'juggernaut':"Lime Juggernauts ignore rounds and bombs: only needles (Piercer, Boomerang Post) and beams hurt them.",
}
BOSS_HINT={
 'boss_overlord':"The Overlord ends this wave: a boss that gets through costs its whole health in lives.",
 'boss_colossus':"The Iron Colossus is shielded and weak to bombs: bring rockets and Central Vision.",
 'boss_hive':"The Hive Queen ends this wave: lasers do nothing to her, fire burns her, and she leaves a Brood Mother behind.",
 'boss_prism':"The Prism Warden shrugs off rounds and needles: bouncing charges, rockets and beams bring it down.",
 'boss_leviathan':"The Rust Leviathan ignores bombs and burns well: Flame Rings and lasers along its path.",
 'boss_sovereign':"The Gear Sovereign hides behind two shields and ignores lasers and fire: needles and Central Vision.",
}
MOD_A=["Central Vision","Sharpened Rounds","Long Barrel","Oiled Gears","Focusing Lens","Cryo Booster"]
MOD_B=["Hardened Rounds","Overdrive Gears","Split Feed","Needle Rounds","EMP Emitter","Heat Lens","Central Vision"]
MOD_C=["Twin Feed","Rocket Rounds","Microbot Hive","Cluster Rockets","Drone Bay","Central Vision"]
MOD_D=["Hardened Rounds","Scope","Overcharge Core","Beam Splitter","Flame Nozzle","Central Vision"]

# ---------- layouts ----------
def walk_cells(pts):
    cells=[]
    for (x0,y0),(x1,y1) in zip(pts,pts[1:]):
        if x0==x1:
            s=1 if y1>y0 else -1
            for y in range(int(y0),int(y1)+s,s): cells.append((int(x0),y))
        else:
            s=1 if x1>x0 else -1
            for x in range(int(x0),int(x1)+s,s): cells.append((x,int(y0)))
    return cells

def zigzag(rng,W,H,y0,ylo,yhi,xstart=0,xend=None,minstep=3,maxstep=6):
    """Left-to-right path with vertical jogs, in cell coordinates; x=-1 and x=W are off the grid."""
    xend=W if xend is None else xend
    pts=[(xstart-1,y0)]; x=xstart; y=y0
    x+=rng.randint(2,4)
    while x<xend-2:
        pts.append((x,y))
        jog=3 if yhi-ylo>=5 else 2
        choices=[v for v in range(ylo,yhi+1) if abs(v-y)>=jog]
        y=rng.choice(choices); pts.append((x,y))
        x+=rng.randint(minstep,maxstep)
    pts.append((xend,y))
    return pts

def serpentine(rng,W,H,rows,right_first=True):
    """Sweeps across the field row by row."""
    pts=[]; lr=right_first
    for i,y in enumerate(rows):
        a,b=(-1,W-2) if lr else (W,1)
        if i==0: pts.append((a,y))
        else: pts.append((pts[-1][0],y))
        end=b if i<len(rows)-1 else (W if lr else -1)
        pts.append((end,y)); lr=not lr
    return pts

def spiral(W,H,m=1,step=3):
    """Winds in from the left edge to the centre."""
    x0,y0,x1,y1=m,m,W-1-m,H-1-m
    pts=[(-1,y1),(x1,y1)]
    while True:
        if y1-y0<step or x1-x0<step: break
        pts.append((x1,y0)); x0n=x0
        pts.append((x0,y0))
        y1-=step
        if y1-y0<step: break
        pts.append((x0,y1-0)) if False else None
        pts.append((x0,y1)) if y1>y0 else None
        x0+=step; x1-=step
        if x1<=x0: break
        pts.append((x1,y1))
        y0+=step
    # remove consecutive duplicates / collinear
    out=[]
    for p in pts:
        if p is None: continue
        if out and out[-1]==p: continue
        out.append(p)
    return out

def clean(pts):
    out=[]
    for p in pts:
        if out and out[-1]==p: continue
        if len(out)>=2 and (out[-2][0]==out[-1][0]==p[0] or out[-2][1]==out[-1][1]==p[1]): out[-1]=p; continue
        out.append(p)
    return out

def grid_rows(W,H,paths,ring=1,holes=0.0,rng=None,skip=set()):
    path=set()
    for walked in paths:
        for c in walk_cells(walked): path.add(c)
    build=set()
    for (x,y) in path:
        for dx in range(-ring,ring+1):
            for dy in range(-ring,ring+1):
                c=(x+dx,y+dy)
                if 0<=c[0]<W and 0<=c[1]<H and c not in path: build.add(c)
    if holes and rng:
        build={c for c in build if rng.random()>=holes}
    build-=skip
    rows=[]
    for y in range(H-1,-1,-1):
        rows.append(''.join('#' if (x,y) in build else '.' for x in range(W)))
    return rows, len(build)

def wp(pts): return [[p[0]+0.5,p[1]+0.5] for p in pts]

# ---------- waves ----------
def curve_counts(counts):
    # one key per wave, so every wave's count is exact; +0.5 keeps the truncation on the intended integer
    return [[round(i*0.1,1), round((c+0.5)/100,4)] if c>0 else [round(i*0.1,1), -0.005] for i,c in enumerate(counts)]

def entries(roster,waves,P,diff):
    out=[]
    for kind,w0 in roster:
        wk=W_K[kind]
        counts=[]
        for w in range(1,waves+1):
            if w<w0: counts.append(0); continue
            n=wk*(4.0+0.55*(w-w0))*P*(1,1.3,1.6)[diff-1]
            counts.append(max(1,int(round(n))))
        iv=[[0.0,0.9],[round((waves-1)*0.1,1),0.5]]
        out.append(dict(name=NAMES[kind].lower(),enemy=kind,occurance=curve_counts(counts),intervals=iv))
    return out

def generators(L, path_index):
    gens=[]
    for d in (1,2,3):
        key=f"{L['name']}:{d}"
        P=tune.get(key,L['P'][d-1])
        share=L['share'][path_index]
        roster=[(k,w) for k,w in L['roster'] if path_index in L.get('kindPaths',{}).get(k,range(9))]
        sw=[]
        for k in range(L['waves']//5):
            entry={}
            mods=[MOD_A,MOD_B,MOD_C,MOD_D][k%4]
            entry['modules']=mods
            if k%2==1 and path_index==L.get('bossPath',0):
                entry['boss']=L['bosses'][min(k//2,len(L['bosses'])-1)]
                if k//2==1 and L['name']+':boss2' in tune: entry['boss']=tune[L['name']+':boss2']
                # a difficulty of its own may meet a gentler second boss
                if k//2==1 and f"{L['name']}:boss2:{d}" in tune: entry['boss']=tune[f"{L['name']}:boss2:{d}"]
            sw.append(entry)
        gens.append(dict(difficulty=d,wavesCount=L['waves'],enemyBarrierStart=(15,11,6)[d-1],healthIncrement=round([12,60,140][d-1]*L.get('hp',1.0)*tune.get(f"{L['name']}:hp{d}",1.0),1),
            waveReward=(40,35,30)[d-1],moneyCapped=[[0.0,(1.0,0.9,0.8)[d-1],-0.15789,-0.15789],[1.9,(0.7,0.6,0.5)[d-1],-0.15789,-0.15789]],
            enemies=entries(roster,L['waves'],P*share,d),specialWaves=sw))
    return gens

def first_spawn(L,kind):
    return dict(L['roster'])[kind]

# ---------- the campaign ----------
ACTS=["Act 1 - The Outer Wall","Act 2 - The Foundry","Act 3 - The Prism Fields","Act 4 - The Rust Sea","Act 5 - The Gear Throne"]
def shop_for(act,idx):
    if act==1:
        base=["gun","piercer","frost","boomerang","bouncer","laser","rocket","cutter","lance","hangar"]
        if idx>=3: base=base+["mortar"]
        if idx>=6: base=base+["flamering"]
        return base
    return ALL_ORIG+["mortar","flamering"]

ORIG_ROSTER=[('green',1),('yellow',2),('blue',4),('cyan',6),('red',7),('violet',9),('black',12),('magenta',14)]
def roster_with(extra, base=None, shift=0):
    r=list(base or ORIG_ROSTER)
    r=[(k,max(1,w+shift)) for k,w in r]
    return r+extra

def make_levels():
    L=[]
    rng=random.Random(7)
    def lvl(act,idx,idea,hint,layout,roster,bosses,P,waves=20,lives=20,money=350,share=None,**kw):
        L.append(dict(act=act,idx=idx,name=f"act{act}_level{idx}",idea=idea,hint=hint,layout=layout,roster=roster,bosses=bosses,P=P,waves=waves,lives=lives,money=money,share=share,**kw))
    b1=['boss_overlord','boss_colossus']
    # act 1: the shop grows, the first new kinds
    lvl(1,3,"mortar","New in the shop: the Mortar Pit. It reaches across the field and bursts over crowds; set it on Strongest.",
        ('zigzag',22,12,31),ORIG_ROSTER,b1,(0.9,0.9,0.9))
    lvl(1,4,"mites","Teal Mites swarm this level: towers that hit many at once keep them off your base.",
        ('serpentine',20,12,[10,6,2]),roster_with([('mite',3)]),b1,(0.9,0.9,0.9))
    lvl(1,5,"split","The path splits in two beyond the gate: every enemy takes one way, so cover both.",
        ('split',22,12,5),ORIG_ROSTER,b1,(0.9,0.9,0.9))
    lvl(1,6,"flamering","New in the shop: the Flame Ring breathes fire all around it; Black Bulwarks burn twice as fast.",
        ('zigzag',20,12,44),ORIG_ROSTER,b1,(0.95,0.95,0.95))
    lvl(1,7,"amber","Amber Carapaces come in: needles and lasers bounce off them, plain rounds crack them.",
        ('uturn',22,12,7),roster_with([('amber',4)]),b1,(0.95,0.95,0.95))
    lvl(1,8,"three paths","Three gates open at once: spread your towers, then upgrade where the paths run close.",
        ('three',22,13,8),ORIG_ROSTER,b1,(0.95,0.95,0.95))
    lvl(1,9,"brood","Brood Mothers burst into Splitters that burst again: build in depth along the path.",
        ('zigzag',24,12,91),roster_with([('brood',6)]),b1,(1.0,1.0,1.0))
    lvl(1,10,"pressure","The outer wall's last stand: every enemy you have met, faster and in greater numbers.",
        ('two',22,12,10),roster_with([('mite',2),('amber',5),('brood',8)]),b1,(1.0,1.0,1.0),lives=20,money=400)
    # act 2
    b2=['boss_overlord','boss_hive']
    R2=roster_with([('mite',3),('amber',5),('brood',9)])
    lvl(2,1,"the hive queen","A new boss, the Hive Queen, leads wave 10: fire burns her, lasers do nothing.",
        ('spiral',22,12,1),R2,['boss_hive','boss_hive'],(1.0,1.0,1.0))
    lvl(2,2,"phantoms","Pale Phantoms drift in behind shields: Central Vision lets your towers see them.",
        ('zigzag',22,12,222),roster_with([('phantom',3),('mite',5)]),b2,(1.0,1.0,1.0))
    lvl(2,3,"portals","Portals carry enemies across the field: watch where they come out.",
        ('portal',22,12,23),R2,b2,(1.0,1.0,1.0))
    lvl(2,4,"juggernauts","Lime Juggernauts arrive: only needles and beams dent them.",
        ('serpentine',22,12,[10,7,4,1]),roster_with([('juggernaut',4),('amber',6)]),b2,(1.0,1.0,1.0))
    lvl(2,5,"three-way split","The road forks three ways after the gate: your first towers belong at the fork.",
        ('split3',22,13,25),R2,b2,(1.0,1.0,1.0))
    lvl(2,6,"shields","A shielded army: Violet Aegis, Magenta Bastions and Phantoms from the first waves. Central Vision first.",
        ('uturn',22,12,26),[('green',1),('violet',2),('phantom',3),('magenta',5),('yellow',2),('black',10)],b2,(1.0,1.0,1.0))
    # Bulwarks and Juggernauts in the rush keep a field of cheap Gun Turrets from holding it
    lvl(2,7,"rush","A rush of fast enemies: Cyan Streaks and Teal Mites from the start, armour behind them. Slow them with Frost Coils.",
        ('two',22,12,27),[('mite',1),('cyan',2),('yellow',2),('green',3),('black',5),('red',6),('juggernaut',8)],b2,(1.0,1.0,1.0))
    lvl(2,8,"a long portal","A portal carries the enemies from the left half to the right: guard both ends.",
        ('portal',22,12,2808),R2,b2,(1.0,1.0,1.0))
    lvl(2,9,"armour","Armour everywhere: Bulwarks, Carapaces and Juggernauts. Mix your damage types.",
        ('zigzag',24,12,29),[('green',1),('amber',2),('black',4),('juggernaut',6),('blue',3),('brood',9)],b2,(1.0,1.0,1.0))
    lvl(2,10,"pressure","The Foundry's furnace: everything so far, under pressure.",
        ('split',24,12,210),roster_with([('mite',2),('amber',4),('brood',7),('phantom',5),('juggernaut',9)]),b2,(1.05,1.05,1.05),money=400)
    # acts 3-5: mixes of earlier ideas, each level with its own twist
    FULL=roster_with([('mite',3),('amber',4),('brood',7),('phantom',5),('juggernaut',9)])
    # each twist is one of the campaign's ideas: a boss, portals, split paths, shields, the module shop, or a mix
    # of earlier ideas under pressure
    twists=[
     ("the prism warden","A new boss closes wave 20, the Prism Warden: rounds and needles glance off it. Bouncers and rockets win.",'spiral'),
     ("a long road under pressure","Every kind you have met, down the longest road yet: towers at its bends see it twice.",'serpentine'),
     ("far portal","A portal halfway along: its far side is a second front, build there too.",'portal'),
     ("portal chain","Two portals on one path: each exit is a new front.",'portal2'),
     ("module shop","Few cells to build on, but a module shop: buy modules with the money you save and make every tower count.",'zigzag_narrow'),
     ("fork","The road forks: the short branch is fast, the long one is crowded.",'split'),
     ("a winding road under pressure","Every kind you have met, down a long winding road: towers inside its bends see it twice, and Frost Coils there slow the crowd.",'zigzag'),
     ("shield wall","Shields and armour together, wave after wave: Central Vision and mixed damage.",'uturn'),
     ("swarm","Swarms in every wave, faster and thicker: hit many at once.",'zigzag'),
     ("pressure","Everything at once, under pressure, down a forking road.",'split'),
    ]
    SHOP_MODULES=["Central Vision","Sharpened Rounds","Long Barrel","Oiled Gears","Scope","Hardened Rounds"]
    bosses={3:['boss_overlord','boss_prism'],4:['boss_overlord','boss_leviathan'],5:['boss_hive','boss_sovereign']}
    newboss={3:("the prism warden","A new boss closes wave 20, the Prism Warden: rounds and needles glance off it. Bouncers and rockets win."),
             4:("the rust leviathan","A new boss closes wave 20, the Rust Leviathan: bombs do nothing to it, fire burns it."),
             5:("the gear sovereign","The last boss closes wave 20: the Gear Sovereign, with two shields. Bring needles and Central Vision.")}
    for act in (3,4,5):
        for idx in range(1,11):
            idea,hint,lay=twists[idx-1]
            if idx==1: idea,hint=newboss[act]
            seed=act*100+idx
            if lay=='serpentine': layout=('serpentine',22,12,[[10,6,2],[10,7,4,1],[11,8,5,2]][act-3])
            elif lay=='zigzag_narrow': layout=('zigzag_narrow',22,12,seed)
            else: layout=(lay,22 if act<5 else 24,12 if lay not in('three','three_portal','split3') else 13,seed)
            roster=FULL
            if lay=='zigzag' and idx==9: roster=[('mite',1),('green',1),('yellow',2),('cyan',3),('red',5),('brood',8),('phantom',6)]
            if lay=='uturn': roster=[('green',1),('violet',2),('amber',3),('phantom',4),('magenta',6),('black',7),('juggernaut',9)]
            b=bosses[act]
            P=0.8
            extra=dict(shopModules=SHOP_MODULES) if idea=="module shop" else {}
            lvl(act,idx,idea,hint,layout,roster,b,(P,P,P),money=400 if idx==10 else 350,**extra)
    return L

def build_layout(L):
    kind=L['layout'][0]; W=L['layout'][1]; H=L['layout'][2]; arg=L['layout'][3]
    rng=random.Random(hash(L['name'])%100000 if not isinstance(arg,int) else arg)
    portals=[]; paths=[]; skip=set()
    if kind=='zigzag':
        paths=[clean(zigzag(rng,W,H,rng.randint(2,H-3),1,H-2))]
    elif kind=='zigzag_narrow':
        paths=[clean(zigzag(rng,W,H,rng.randint(2,H-3),1,H-2,minstep=4,maxstep=7))]
    elif kind=='serpentine':
        paths=[clean(serpentine(rng,W,H,arg))]
    elif kind=='spiral':
        paths=[clean(spiral(W,H))]
    elif kind=='uturn':
        # in from the left along the top, down and back along the bottom, out at the left again
        y=H-2; x=W-3
        paths=[clean([(-1,y),(x,y),(x,H//2),(4,H//2),(4,1),(W,1)])]
    elif kind=='two':
        a=clean(zigzag(rng,W,H,rng.randint(8,10),7,H-2)); b=clean(zigzag(rng,W,H,rng.randint(1,3),1,4))
        paths=[a,b]
    elif kind=='three':
        b1=rng.randint(4,8); b2=rng.randint(9,13); b3=rng.randint(13,17)
        paths=[clean([(-1,H-2),(b1,H-2),(b1,H-5),(W,H-5)]),clean([(-1,H//2-1),(b2,H//2-1),(b2,H//2-3),(W,H//2-3)]) if False else clean([(-1,H//2-1),(b2,H//2-1),(b2,H//2+0),(W,H//2+0)]),clean([(-1,1),(b3,1),(b3,3),(W,3)])]
    elif kind=='split':
        y0=H//2; fork=rng.randint(4,6)
        up=clean([(-1,y0),(fork,y0),(fork,H-2),(W-6,H-2),(W-6,y0+1),(W,y0+1)])
        dn=clean([(-1,y0),(fork,y0),(fork,1),(W-9,1),(W-9,y0-2),(W-3,y0-2),(W-3,y0+1),(W,y0+1)])
        paths=[up,dn]
    elif kind=='split3':
        y0=H//2; fork=4
        paths=[clean([(-1,y0),(fork,y0),(fork,H-2),(W,H-2)]),clean([(-1,y0),(W,y0)]),clean([(-1,y0),(fork,y0),(fork,1),(W,1)])]
    elif kind=='portal':
        a=clean(zigzag(rng,W//2,H,rng.randint(2,H-3),1,H-2,xend=W//2-1))
        # the walker goes to the portal at the end of a, appears at the right half and walks on
        ex=W//2+2; ey=rng.choice([2,H-3])
        b=[(ex,ey),(ex,H-1-ey),(W-3,H-1-ey),(W-3,ey),(W,ey)]
        pts=a+b
        paths=[pts]
        portals=[dict(at=len(a)-1,exit=(ex,ey),next=len(a))]
    elif kind=='portal2':
        # three stretches in the field's thirds, each portal carrying the walker to the next one
        t=W//3
        a=clean(zigzag(rng,t,H,rng.randint(2,H-3),1,H-2,xend=t-1,minstep=2,maxstep=3))
        e1=(t+1,rng.choice([2,H-3]))
        b=[e1,(e1[0],H-1-e1[1]),(2*t-2,H-1-e1[1])]
        e2=(2*t+1,H-1-b[-1][1] if rng.random()<0.5 else b[-1][1])
        c=[e2,(e2[0],H-1-e2[1]),(W-3,H-1-e2[1]),(W-3,e2[1]),(W,e2[1])]
        paths=[a+b+c]
        portals=[dict(at=len(a)-1,exit=e1,next=len(a)),dict(at=len(a)+len(b)-1,exit=e2,next=len(a)+len(b))]
    elif kind=='three_portal':
        a=[(-1,H-2),(8,H-2)]
        b=[(13,H-4),(13,H-2),(W,H-2)]
        paths=[a+b,clean([(-1,H//2),(5,H//2),(5,H//2-2),(W,H//2-2)]),clean([(-1,1),(11,1),(11,3),(W,3)])]
        portals=[dict(path=0,at=1,exit=(13,H-4),next=2)]
    walked=[]
    for i,p in enumerate(paths):
        segs=[]
        prs=[q for q in portals if q.get('path',0)==i]
        start=0; segs=[]
        for q in prs:
            segs.append(p[start:q['at']+1])
            start=q['next'] if p[q['next']]==q['exit'] else None
            if start is None: raise ValueError(f"{L['name']}: a portal's exit must be the waypoint after it")
        segs.append(p[start:])
        walked+=segs
    ring=1
    rows,n=grid_rows(W,H,walked,ring,0.0 if kind!='zigzag_narrow' else 0.45,rng)
    P=[]
    for i,p in enumerate(paths):
        pd=dict(name=["North","Middle","South"][i] + "Path" if len(paths)>1 else "Path",waypoints=wp(p))
        prs=[q for q in portals if q.get('path',0)==i]
        if prs:
            pd['portals']=[dict(position=wp([p[q['at']]])[0],radius=0.35,exit=wp([q['exit']])[0],nextPoint=q['next']) for q in prs]
        P.append(pd)
    return W,H,rows,P,n

def write_level(L):
    W,H,rows,paths,n=build_layout(L)
    if L['share'] is None: L['share']=[1.0/len(paths)]*len(paths)
    for i,p in enumerate(paths):
        p['generators']=generators(L,i)
    size=max(H/2+0.4,(W/2+0.4)*9/16)
    hints=[dict(name=L['idea'],description=L['hint'],wave=1)]
    level=dict(name=L['name'],lives=L['lives'],money=L['money'],shop=shop_for(L['act'],L['idx']),hints=hints)
    if 'shopModules' in L: level['shopModules']=L['shopModules']
    level.update(camera=dict(x=W/2,y=H/2,size=round(size,2)),grid=dict(cellSize=1,rows=rows),paths=paths)
    return level

def add_first_hints(levels,Ls):
    seen=set(k for k,_ in ORIG_ROSTER)|{'boss_overlord','boss_colossus'}
    for lv,L in zip(levels,Ls):
        for kind,w0 in L['roster']:
            if kind in seen: continue
            seen.add(kind)
            if w0!=1 or True:
                lv['hints'].append(dict(name=kind,description=KIND_HINT[kind],wave=w0))
        for k,b in enumerate(L['bosses']):
            wave=10*(k+1)
            if wave>L['waves'] or b in seen: continue
            seen.add(b); lv['hints'].append(dict(name=b,description=BOSS_HINT[b],wave=wave))
        # the same wave's hints: the idea first, the kinds after
        lv['hints'].sort(key=lambda h:h['wave'])

def dump(level):
    # one line per curve key and per grid row keeps the files readable and diffable
    return json.dumps(level,indent=1)

if __name__=='__main__':
    Ls=make_levels()
    levels=[write_level(L) for L in Ls]
    add_first_hints(levels,Ls)
    for lv in levels:
        open(C+'levels/'+lv['name']+'.json','w').write(json.dumps(lv,indent=2)+'\n')
    acts=[dict(title=ACTS[a-1],levels=[f"act{a}_level{i}" for i in range(1,11)]) for a in range(1,6)]
    # content/campaign.json is edited by hand (the acts' titles, the tutorial); it must name the levels written here
    have=json.load(open(C+'campaign.json'))
    if [a['levels'] for a in have['acts']]!=[a['levels'] for a in acts]:
        sys.exit("content/campaign.json does not list the generated levels act by act")
    print(len(levels),'levels')
