import json, subprocess, os, sys, concurrent.futures as cf
HERE=os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0,HERE)
R=os.path.join(HERE,'..','..')
DLL=R+'/src/Gearwall.Desktop/bin/Release/net10.0/Gearwall.dll'
TUNE=os.path.join(HERE,'tune.json')
import levels as LV
tune=json.load(open(TUNE)) if os.path.exists(TUNE) else {}
Ls=LV.make_levels()
only=sys.argv[1:]  # optional level names
def run(level,d,bot,seed=1):
    out=subprocess.run(['dotnet',DLL,'--headless','--level',level,'--difficulty',str(d),'--bot',bot,'--seed',str(seed)],capture_output=True,text=True).stdout
    try: r=json.loads(out.strip().split('\n')[-1])
    except Exception: return (level,d,bot,False,0,0,0)
    return (level,d,bot,r['result']=='victory',r['health'],r['startHealth'],r['wavesCompleted'])
jobs=[]
for L in Ls:
    if only and L['name'] not in only: continue
    jobs+= [(L['name'],1,'basic'),(L['name'],2,'careless'),(L['name'],3,'careless'),(L['name'],2,'expert'),(L['name'],3,'expert')]
with cf.ThreadPoolExecutor(14) as ex: res=list(ex.map(lambda j: run(*j), jobs))
R_={ (l,d,b):(w,h,s,wv) for l,d,b,w,h,s,wv in res}
TARGET={1:0.75,2:0.6,3:0.45,4:0.32,5:0.2}
changed=0
for L in Ls:
    n=L['name']
    if only and n not in only: continue
    def P(d): return tune.get(f"{n}:{d}", L['P'][d-1])
    def setP(d,v):
        global changed
        tune[f"{n}:{d}"]=round(max(0.15,min(3.0,v)),3); changed+=1
    w,h,s,wv=R_[(n,1,'basic')]
    if not w and wv>=18 and L['act']>=3: tune[n+':boss2']='boss_overlord'
    elif not w: setP(1,P(1)*(0.55+0.4*wv/20))
    w,h,s,wv=R_[(n,2,'expert')]; cw=R_[(n,2,'careless')][0]
    if not w: setP(2,P(2)*(0.55+0.4*wv/20))
    elif cw: setP(2,P(2)*1.3)
    w,h,s,wv=R_[(n,3,'expert')]; cw=R_[(n,3,'careless')][0]
    if not w and wv>=10:
        tune[n+':hp3']=round(tune.get(n+':hp3',1.0)*0.7,3); setP(3,P(3)*0.95)
    elif not w: setP(3,P(3)*(0.6+0.35*wv/20))
    elif cw: setP(3,P(3)*1.3)
    elif h/s > TARGET[L['act']]+0.15: setP(3,P(3)*1.12)
    row=' '.join(f"{b[0]}{d}:{'W' if R_[(n,d,b)][0] else 'L'}{R_[(n,d,b)][1]}/{R_[(n,d,b)][3]}" for d,b in ((1,'basic'),(2,'careless'),(3,'careless'),(2,'expert'),(3,'expert')))
    print(f"{n:13} {row}  P={P(1):.2f},{P(2):.2f},{P(3):.2f}")
json.dump(tune,open(TUNE,'w'),indent=1)
print('changed',changed)
